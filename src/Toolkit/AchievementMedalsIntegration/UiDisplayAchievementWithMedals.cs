using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.AchievementMedalsIntegration;

/// <summary>
/// The achievement popup with the achievement's medal in place of its icon. The medal picture is made from its
/// template under the container the first time, then reused; an achievement no chain lists shows an empty medal.
/// </summary>
public sealed class UiDisplayAchievementWithMedals : UiDisplayAchievement
{
    /// <summary>Opacity of the medal of an achievement not yet awarded, in the detailed view.</summary>
    public const float LockedMedalAlpha = 0.5f;

    public UIElement? _medalContainer;
    public SceneObject? _medalTemplate;
    public MedalAchievementViewModel? _viewModel;
    [NotCopied] private MedalBehaviour? _medal;

    /// <summary>The medal picture, once one was shown.</summary>
    public MedalBehaviour? MedalPicture => _medal;

    private MedalAchievementViewModel? ViewModel => _viewModel ??= World.Context is { } c ? MedalAchievementViewModel.Instance(c.Content) : null;

    public override void DisplayMedal(AchievementInstance instance)
    {
        var medal = ViewModel?.GetMedalForAchievement(instance.AchievementDefinition);
        if (_icon != null) _icon.Enabled = false;
        if (_medal is null && _medalTemplate != null && _medalContainer != null)
        {
            var obj = World.Instantiate(_medalTemplate, _medalContainer.Transform);
            obj.Name = "Medal";
            _medal = obj.GetComponent<MedalBehaviour>();
        }
        if (_medal is null) return;
        _medal.SceneObject.SetActive(true);
        _medal.DisplayMedal(medal);
        // the medal still to be won is shown, dimmed
        if (_medal.GetComponent<UIElement>() is { } picture) picture.Alpha = _detailedView && !instance.HasBeenAwarded ? LockedMedalAlpha : 1f;
    }
}
