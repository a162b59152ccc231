using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// One entry of the achievements screen: the medal's ribbon once the achievement is awarded, a progress meter
/// until then, the name below; a click hands the achievement to the screen.
/// </summary>
public sealed class UiDisplayAchivementIcon : Component
{
    public UIImage? _progressMeter;
    /// <summary>What shows the meter (its frame and figure), hidden with it once awarded.</summary>
    public SceneObject? _meterParent;
    public UIText? _progressText;
    public UIText? _nameText;
    public UIButton? _button;
    [NotCopied] public readonly Callbacks<AchievementInstance> OnCLicked = new();

    [NotCopied] private AchievementInstance? _achievement;
    [NotCopied] private RibbonBehaviour? _ribbon;
    [NotCopied] private bool _lookedForRibbon;
    [NotCopied] private bool _hooked;

    public AchievementInstance? Achievement => _achievement;

    /// <summary>The ribbon picture, looked up once.</summary>
    public RibbonBehaviour? Ribbon
    {
        get
        {
            if (!_lookedForRibbon) { _ribbon = GetComponentInChildren<RibbonBehaviour>(includeInactive: true); _lookedForRibbon = true; }
            return _ribbon;
        }
    }

    public void Setup(AchievementInstance instance, MedalDefinition? medal)
    {
        _achievement = instance;
        if (GetComponent<UITooltip>() is { } tooltip) tooltip.TooltipText = instance.DisplayName;
        if (_nameText != null) _nameText.Text = instance.DisplayName;
        bool awarded = instance.HasBeenAwarded;
        if (Ribbon is { } ribbon)
        {
            ribbon.SceneObject.SetActive(awarded);
            if (awarded) ribbon.Display(medal);
        }
        _meterParent?.SetActive(!awarded);
        float progress = instance.Progress;
        if (_progressMeter != null) _progressMeter.FillAmount = progress;
        if (_progressText != null) _progressText.Text = Percent(progress) + "%";
        if (!_hooked && _button != null)
        {
            _hooked = true;
            _button.OnClick.Add(HandleWasClicked);
        }
    }

    /// <summary>Whole per cent, rounded down: 99.6 % is not yet 100.</summary>
    public static int Percent(float progress) => (int)MathF.Floor(Math.Clamp(progress, 0f, 1f) * 100f + 1e-4f);

    public void HandleWasClicked()
    {
        if (_achievement is not null) OnCLicked.Invoke(_achievement);
    }
}
