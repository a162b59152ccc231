using System.Collections;
using System.Globalization;
using System.Text;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.Achievements;

/// <summary>
/// The achievement popup of a screen: title, state, conditions (and in the detailed view their progress, the
/// rewards and the award date) and a picture. An award shows it for <see cref="ShowSeconds"/> of real time and
/// then fades it out over <see cref="FadeSeconds"/>, with the award sound; showing an achievement on request
/// (a click in a list) keeps it up until it is closed. The component sits on an object that stays active;
/// <see cref="_group"/> is what is shown, faded and hidden. The last one made is its world's.
/// </summary>
public class UiDisplayAchievement : Component
{
    public const float ShowSeconds = 3f, FadeSeconds = 1f;
    public const string UnlockedText = "Unlocked Achievement", LockedText = "Locked Achievement";

    public UIText? _title;
    public UIText? _name;
    public UIText? _description;
    public UIImage? _icon;
    /// <summary>What is shown and faded (the popup's panel).</summary>
    public UIElement? _group;
    public AudioSource? _audio;
    public bool _detailedView;
    /// <summary>The picture of an achievement not yet awarded, in the detailed view.</summary>
    public string _unknownAchievementSprite = "";

    /// <summary>Words for an effect (the game's know the player's nation); the effect's own text when unset.</summary>
    [NotCopied] public Func<AbstractAchievementEffect, string>? EffectText;

    [NotCopied] private Routine? _fade;
    [NotCopied] private AchievementInstance? _shown;

    public string UnknownAchievementSprite => _unknownAchievementSprite;

    /// <summary>The achievement on display, if the popup is up.</summary>
    public AchievementInstance? Shown => IsShown ? _shown : null;

    public bool IsShown => _group is { IsDestroyed: false } g && g.SceneObject.ActiveSelf;

    public bool IsFading => _fade is { IsRunning: true };

    /// <summary>The world's popup, or none.</summary>
    public static UiDisplayAchievement? Instance(World world) => world.Services.TryGet<UiDisplayAchievement>(out var p) ? p : null;

    protected override void OnCreate()
    {
        World.Services.Install(this);
        _group?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    /// <summary>An award: the achievement shown, then after a while faded out in real time; the award sound.</summary>
    public void HandleAchievementAwarded(AchievementInstance instance)
    {
        DisplayAchievement(instance);
        _fade = StartRoutine(Fade());
        if (_audio != null && _audio.Clip is { } clip) _audio.PlayOneShot(clip);
    }

    /// <summary>Shows the achievement at full opacity, stopping a fade that would hide it.</summary>
    public virtual void DisplayAchievement(AchievementInstance instance)
    {
        StopFade();
        _shown = instance;
        ShowTitle(instance);
        DisplayMedal(instance);
        if (_description != null) _description.Text = _detailedView ? DetailedDescription(instance) : SimpleDescription(instance);
        if (_detailedView && !instance.HasBeenAwarded && _icon != null) _icon.Icon = UnknownAchievementSprite;
        if (_group != null)
        {
            _group.Alpha = 1f;
            _group.SceneObject.SetActive(true);
        }
    }

    /// <summary>The achievement's own icon.</summary>
    public virtual void DisplayMedal(AchievementInstance instance)
    {
        if (_icon == null) return;
        _icon.Enabled = true;
        _icon.Icon = instance.AchievementDefinition?.Icon ?? "";
    }

    /// <summary>Detailed view: the name as title and the state below; the simple view the other way round.</summary>
    public void ShowTitle(AchievementInstance instance)
    {
        string state = instance.Satisfied ? UnlockedText : LockedText;
        string name = instance.DisplayName;
        if (_detailedView)
        {
            if (_title != null) _title.Text = name;
            if (_name != null) _name.Text = state;
        }
        else
        {
            if (_name != null) _name.Text = name;
            if (_title != null) _title.Text = state;
        }
    }

    public void Close()
    {
        StopFade();
        _group?.SceneObject.SetActive(false);
    }

    /// <summary>"Conditions:" and a line per condition: its description, or its generated text.</summary>
    public static string SimpleDescription(AchievementInstance instance)
    {
        var sb = new StringBuilder("Conditions:\n");
        foreach (var c in instance.Conditions) sb.Append(c.Description.Length > 0 ? c.Description : c.ToString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// "Conditions:" with each condition's text and, while it is open and not secret, "(current/target)"; then
    /// "Rewards:" ("???" for a secret one until awarded), then the award date.
    /// </summary>
    public string DetailedDescription(AchievementInstance instance)
    {
        var sb = new StringBuilder("Conditions:\n");
        foreach (var c in instance.Conditions)
        {
            sb.Append(c.ToString());
            if (!c.IsSecret && !c.Satisfied) sb.Append(" (").Append(c.CurrentValue).Append('/').Append(c.Value).Append(") ");
            sb.Append('\n');
        }
        sb.Append("\nRewards:\n");
        foreach (var effect in instance.AchievementDefinition?.InGameEffects ?? Array.Empty<AbstractAchievementEffect>())
        {
            if (effect is null) continue;
            if (!instance.HasBeenAwarded && effect.IsSecret) sb.Append("???\n");
            else sb.Append(EffectText?.Invoke(effect) ?? effect.ToString()).Append('\n');
        }
        if (instance.HasBeenAwarded) sb.Append("\n\nAwarded on ").Append(instance.AwardedTime.ToString("d", CultureInfo.CurrentCulture));
        return sb.ToString();
    }

    private void StopFade()
    {
        if (_fade is not null) StopRoutine(_fade);
        _fade = null;
    }

    private IEnumerator Fade()
    {
        yield return new WaitRealSeconds(ShowSeconds);
        double start = Time.RealTime;
        while (true)
        {
            float t = (float)((Time.RealTime - start) / FadeSeconds);
            if (_group != null) _group.Alpha = Math.Clamp(1f - t, 0f, 1f);
            if (t >= 1f) break;
            yield return null;
        }
        _group?.SceneObject.SetActive(false);
        _fade = null;
    }
}
