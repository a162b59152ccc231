using FenwoldTools.AchievementMedalsIntegration;
using FenwoldTools.Achievements;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The achievements screen: every achievement the chains list, in their order, under "awarded" (with its
/// ribbon) or "locked" (with its progress). Clicking one shows it in the popup with its medal, conditions,
/// progress and rewards. The entries are made again each time it opens, from the record as it is then.
/// Escape closes the popup first, then the screen.
/// </summary>
public sealed class UiDisplayAllAchievements : Component
{
    public SceneObject? _achievementSmallDisplay;
    public UIElement? _awardedParent;
    public UIElement? _lockedParent;
    /// <summary>The screen's window (shown and hidden).</summary>
    public SceneObject? _container;
    /// <summary>Shows a clicked achievement.</summary>
    public UiDisplayAchievement? _popup;
    public MedalAchievementViewModel? _viewModel;
    /// <summary>"N of M awarded", on the screen and on the button that opens it.</summary>
    public UIText? _txtCount;
    public UIText? _txtCountOnButton;
    /// <summary>Shown in the awarded area while it is empty.</summary>
    public SceneObject? _awardedEmpty;

    [NotCopied] private readonly List<UiDisplayAchivementIcon> _entries = new();
    [NotCopied] private int _closedOnFrame = -1;

    public IReadOnlyList<UiDisplayAchivementIcon> Entries => _entries;
    public bool IsShown => _container is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>True while Escape belongs to this screen or its popup (open, or closed by it this frame), so it does not also quit.</summary>
    public bool TakesEscape => IsShown || _popup is { IsShown: true } || _closedOnFrame == Time.FrameCount;

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;
    private MedalAchievementViewModel? ViewModel => _viewModel ??= World.Context is { } c ? MedalAchievementViewModel.Instance(c.Content) : null;

    public void Open()
    {
        _container?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        _popup?.Close();
        _container?.SetActive(false);
    }

    /// <summary>Makes the entries anew: one per listed achievement that the record holds, in chain order.</summary>
    public void Refresh()
    {
        foreach (var e in _entries) if (!e.IsDestroyed) World.Destroy(e.SceneObject);
        _entries.Clear();
        if (Data is not { } data || ViewModel is not { } model || _achievementSmallDisplay == null) { UpdateCount(); return; }
        foreach (var entry in model.Entries)
        {
            // every listed achievement has an instance after a load; a record without one is skipped
            var instance = AchievementManager.Find(data, entry.Achievement!);
            if (instance is null) continue;
            var parent = instance.HasBeenAwarded ? _awardedParent : _lockedParent;
            if (parent == null) continue;
            var obj = World.Instantiate(_achievementSmallDisplay, parent.Transform);
            obj.Name = instance.AchievementIdentifier;
            var icon = obj.GetComponent<UiDisplayAchivementIcon>();
            if (icon is null) continue;
            icon.Setup(instance, entry.Medal);
            icon.OnCLicked.Add(HandleIconClick);
            _entries.Add(icon);
        }
        _awardedEmpty?.SetActive(!_entries.Any(e => e.Achievement is { HasBeenAwarded: true }));
        UpdateCount();
    }

    public void HandleIconClick(AchievementInstance instance) => _popup?.DisplayAchievement(instance);

    /// <summary>Awarded and listed achievements of the record.</summary>
    public (int Awarded, int Listed) Count()
    {
        if (Data is not { } data || ViewModel is not { } model) return (0, 0);
        var listed = model.Entries.Select(e => AchievementManager.Find(data, e.Achievement!)).Where(i => i is not null).ToList();
        return (listed.Count(i => i!.HasBeenAwarded), listed.Count);
    }

    private void UpdateCount()
    {
        var (awarded, listed) = Count();
        string text = awarded + " of " + listed + " awarded";
        if (_txtCount != null) _txtCount.Text = text;
        if (_txtCountOnButton != null) _txtCountOnButton.Text = text;
    }

    protected override void OnStart() => UpdateCount();

    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.Escape))
        {
            if (_popup is { IsShown: true } popup) { popup.Close(); _closedOnFrame = Time.FrameCount; }
            else if (IsShown) { Close(); _closedOnFrame = Time.FrameCount; }
        }
        // an award on the title changes the count
        if (Time.FrameCount % 30 == 0) UpdateCount();
    }
}
