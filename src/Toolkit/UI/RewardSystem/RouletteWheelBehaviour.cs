using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.RewardSystem;

/// <summary>
/// A wheel of rewards, one slice each, that the player spins. It slows by drag and friction, clicks at every
/// slice boundary it passes and, when it stops, raises <see cref="OnReward"/> with the slice under the
/// pointer at the top. Angles are degrees, counter-clockwise; slice i covers [i·w, (i+1)·w) of the wheel's
/// angle for a slice width w = 360 / n, so the stop angle alone names the reward.
/// </summary>
public sealed class RouletteWheelBehaviour : UIElement
{
    public float _maxSpeed = 720f;
    public float _minSpeed = 720f;
    public float _drag = 0.1f;
    public float _friction = 90f;
    public Rgba[] _sliceColors = { new(0.55f, 0.2f, 0.16f), new(0.82f, 0.72f, 0.5f) };
    public Rgba RimColour = new(0.2f, 0.18f, 0.13f);
    public Rgba LineColour = new(0.15f, 0.12f, 0.08f, 0.9f);
    public SceneObject? _parentToActivate;
    public UIButton? _spinButton;
    public AudioSource? _audio;
    public AudioClip? ClickClip;
    /// <summary>Turns a reward's icon name into the name the icon set draws (content names differ).</summary>
    public Func<string, string> IconResolver = static name => name;

    [NotCopied] public readonly Callbacks<IRewardable> OnReward = new();
    /// <summary>Raised with the boundary count at every click (tests, a ticker).</summary>
    [NotCopied] public readonly Callbacks<int> OnClicked = new();

    [NotCopied] public IRewardable[] _rewards = Array.Empty<IRewardable>();
    [NotCopied] public float _currentSpeed;
    [NotCopied] public bool _hasStartedSpinning;
    [NotCopied] public float _oldAngle;
    [NotCopied] private double _angle;
    [NotCopied] private int _clicks;

    public RouletteWheelBehaviour() => RaycastTarget = false;

    public IReadOnlyList<IRewardable> Rewards => _rewards;
    public int SliceCount => _rewards.Length;
    public float SliceWidth => _rewards.Length == 0 ? 360f : 360f / _rewards.Length;

    /// <summary>The wheel's angle as it turned (not wrapped: every boundary passed is a click).</summary>
    public double Angle
    {
        get => _angle;
        set => _angle = value;
    }

    public bool IsSpinning => _currentSpeed > 0f;
    public bool HasFinishedSpinning => _hasStartedSpinning && !(_currentSpeed > 0f);
    public int Clicks => _clicks;

    /// <summary>The last stop: angle in [0, 360) and the slice it names.</summary>
    public float StopAngle { get; private set; }
    public int StopIndex { get; private set; } = -1;

    /// <summary>Keeps the rewards, turns the wheel to a random angle, shows the spin button.</summary>
    public void SetupWheel(IRewardable[] rewards)
    {
        _rewards = rewards.ToArray();
        _hasStartedSpinning = false;
        _currentSpeed = 0f;
        _clicks = 0;
        StopIndex = -1;
        _angle = Random.Range(0f, 360f);
        _spinButton?.SceneObject.SetActive(true);
        _parentToActivate?.SetActive(true);
    }

    /// <summary>The spin button's action.</summary>
    public void StartSpin()
    {
        if (_hasStartedSpinning || _rewards.Length == 0) return;
        _hasStartedSpinning = true;
        _oldAngle = (float)_angle;
        _currentSpeed = Random.Range(_minSpeed, _maxSpeed);
        _spinButton?.SceneObject.SetActive(false);
    }

    // after the frame's other updates, as the wheel's turn is what everything else reads
    protected override void OnLateUpdate() => Advance(World.Time.DeltaTime);

    /// <summary>One step of the spin by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (!(_currentSpeed > 0f) || dt <= 0f) return;
        float w = SliceWidth;
        double old = _angle;
        double next = old + _currentSpeed * dt;
        if (Math.Floor(old / w) < Math.Floor(next / w))
        {
            _clicks++;
            if (_audio != null && ClickClip is not null) _audio.PlayOneShot(ClickClip);
            OnClicked.Invoke(_clicks);
        }
        _angle = next;
        _currentSpeed = MathF.Max(0f, _currentSpeed * (1f - _drag * dt) - _friction * dt);
        if (_currentSpeed <= 0f) OnStopSpin();
    }

    /// <summary>The slice an angle names: brought into [0, 360) first, so a full turn is slice 0, never one past the last.</summary>
    public static int IndexAt(double angle, int slices)
    {
        if (slices <= 0) return -1;
        double a = Normalise(angle);
        int index = (int)Math.Floor(a / (360.0 / slices));
        return Math.Clamp(index, 0, slices - 1);
    }

    public static double Normalise(double angle)
    {
        double a = angle % 360.0;
        if (a < 0) a += 360.0;
        return a >= 360.0 ? 0.0 : a;
    }

    public void OnStopSpin()
    {
        _currentSpeed = 0f;
        if (_rewards.Length == 0) return;
        StopAngle = (float)Normalise(_angle);
        StopIndex = IndexAt(_angle, _rewards.Length);
        var reward = _rewards[StopIndex];
        World.Log.Info("Rewarded " + reward.Amount + " x " + reward.DisplayName);
        OnReward.Invoke(reward);
    }

    // ---- drawing ----

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        int n = _rewards.Length;
        var r = ScreenRect;
        var centre = r.Centre;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0f) return;

        Disc(list, centre, radius, Faded(RimColour));
        float inner = radius * 0.93f;
        if (n == 0) { Disc(list, centre, inner, Faded(_sliceColors.Length > 0 ? _sliceColors[0] : Rgba.Grey)); return; }
        float w = 360f / n;
        for (int i = 0; i < n; i++)
        {
            var colour = _sliceColors.Length == 0 ? Rgba.Grey : _sliceColors[i % _sliceColors.Length];
            // slice i runs clockwise from i·w to (i+1)·w as seen from the top, turned back by the wheel's angle
            float from = i * w - (float)_angle, to = (i + 1) * w - (float)_angle;
            Sector(list, centre, inner, from, to, Faded(colour));
        }
        for (int i = 0; i < n; i++) Spoke(list, centre, inner, i * w - (float)_angle, MathF.Max(1.5f, radius * 0.012f), Faded(LineColour));
        for (int i = 0; i < n; i++)
        {
            var reward = _rewards[i];
            float mid = (i + 0.5f) * w - (float)_angle;
            var dir = Direction(mid);
            float iconSize = MathF.Min(radius * 0.34f, radius * 1.9f * MathF.Sin(MathF.PI / n));
            var at = centre + dir * (radius * 0.62f);
            string icon = IconResolver(reward.Icon ?? "");
            if (icon.Length > 0) RotatedIcon(list, at, iconSize, mid, icon, Faded(Rgba.White));
            string amount = reward.Amount + "x";
            float size = radius * 0.11f;
            var m = measurer.Measure(amount, size, true);
            var textAt = centre + dir * (radius * 0.33f);
            var c = list.Add(UIDrawKind.Text, new UIRect(textAt.X - m.X * 0.5f, textAt.Y - size * 0.5f, m.X, size), Faded(new Rgba(1f, 0.97f, 0.88f)), this);
            c.Text = amount; c.FontSize = size; c.Bold = true;
            c.Effect = TextEffect.Outline; c.EffectColour = Faded(new Rgba(0, 0, 0, 0.8f)); c.EffectSize = MathF.Max(1.5f, size * 0.08f);
        }
        Disc(list, centre, radius * 0.13f, Faded(RimColour));
        Disc(list, centre, radius * 0.08f, Faded(new Rgba(0.85f, 0.7f, 0.3f)));
    }

    /// <summary>Screen direction of an angle measured clockwise from the top (y grows downwards).</summary>
    private static Vector2 Direction(float degreesClockwiseFromTop)
    {
        float a = degreesClockwiseFromTop * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    private void Sector(UIDrawList list, Vector2 centre, float radius, float from, float to, Rgba colour)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 6f));
        var v = new Vector2[steps * 3];
        for (int s = 0; s < steps; s++)
        {
            float a0 = from + (to - from) * s / steps, a1 = from + (to - from) * (s + 1) / steps;
            v[s * 3] = centre;
            v[s * 3 + 1] = centre + Direction(a0) * radius;
            v[s * 3 + 2] = centre + Direction(a1) * radius;
        }
        Triangles(list, v, colour);
    }

    private void Disc(UIDrawList list, Vector2 centre, float radius, Rgba colour) => Sector(list, centre, radius, 0f, 360f, colour);

    private void Spoke(UIDrawList list, Vector2 centre, float radius, float angle, float width, Rgba colour)
    {
        var d = Direction(angle);
        var side = new Vector2(-d.Y, d.X) * (width * 0.5f);
        var end = centre + d * radius;
        Triangles(list, new[] { centre - side, end - side, end + side, centre - side, end + side, centre + side }, colour);
    }

    private void RotatedIcon(UIDrawList list, Vector2 at, float size, float angle, string icon, Rgba colour)
    {
        // the icon's top points away from the hub
        var up = Direction(angle) * (size * 0.5f);
        var right = new Vector2(-up.Y, up.X);
        Vector2 tl = at - right + up, tr = at + right + up, br = at + right - up, bl = at - right - up;
        var c = list.Add(UIDrawKind.Triangles, ScreenRect, colour, this);
        c.Icon = icon;
        c.Vertices = new[] { tl, tr, br, tl, br, bl };
        c.Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1) };
    }

    private void Triangles(UIDrawList list, Vector2[] vertices, Rgba colour)
    {
        var c = list.Add(UIDrawKind.Triangles, ScreenRect, colour, this);
        c.Vertices = vertices;
    }
}
