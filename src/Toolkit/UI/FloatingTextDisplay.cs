using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// Draws the world's floating texts: each rises from where it was said as a label over the battlefield,
/// fading out over its last half second. Labels are reused.
/// </summary>
public sealed class FloatingTextDisplay : Component
{
    public float FontSize = 30f;
    public int MaxShown = 40;

    [NotCopied] private readonly List<(UICanvas Canvas, UIText Label)> _pool = new();

    protected override void OnLateUpdate()
    {
        if (!World.Services.TryGet<FloatingTextManager>(out var manager)) return;
        var shown = manager.Shown;
        int n = Math.Min(shown.Count, MaxShown);
        double now = Time.Time;
        for (int i = 0; i < n; i++)
        {
            var text = shown[shown.Count - n + i];
            var (canvas, label) = Slot(i);
            canvas.SceneObject.SetActive(true);
            canvas.Transform.Position = text.PositionAt(now);
            label.Text = text.Text;
            float left = text.Lifetime - (float)(now - text.ShownAt);
            label.Colour = text.Colour.WithAlpha(text.Colour.A * MathX.Clamp01(left / 0.5f));
        }
        for (int i = n; i < _pool.Count; i++) _pool[i].Canvas.SceneObject.SetActive(false);
    }

    private (UICanvas, UIText) Slot(int i)
    {
        while (_pool.Count <= i)
        {
            // the canvas stands where the text is: it follows its own object, moved every frame
            var canvas = World.CreateObject("Floating text " + (_pool.Count + 1)).Add<UICanvas>(c =>
            {
                c.Mode = CanvasMode.World;
                c.WorldOffset = Vector3.Zero;
                c.Size = new Vector2(420, 110);
                c.Pivot = new Vector2(0.5f, 1f);
            });
            canvas.ScaleWithDistance = true;
            var label = canvas.AddChild<UIText>("Text", t =>
            {
                t.Stretch();
                t.FontSize = FontSize;
                t.Bold = true;
                t.Align = HorizontalAlign.Center;
                t.VerticalAlign = VerticalAlign.Bottom;
                t.Effect = TextEffect.Outline;
                t.EffectSize = 2;
            });
            _pool.Add((canvas, label));
        }
        return _pool[i];
    }
}
