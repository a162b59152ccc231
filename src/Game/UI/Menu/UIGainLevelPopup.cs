using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The pop-up of a player level gained: "Level N", the rank with its badge, the camp requisition points it
/// awards, and the soldier roles and weapons of the player's nation it unlocks, with a sound. It stays up until
/// its own button closes it; each new level replaces what the last one showed.
/// </summary>
public sealed class UIGainLevelPopup : Component
{
    public const string PointsText = " camp requisition points awarded";
    /// <summary>Real seconds the report waits on a new level before it goes on.</summary>
    public const float ShowSeconds = 3f;

    public UIText? _txtLevel, _txtRank, _txtPointsAwarded;
    public UIImage? _imgRank;
    public SceneObject? _container;
    public UIElement? _unlockedSoldiersContainer, _unlockedItemsContainer;
    /// <summary>Optional captions over the two lists, shown only when their list has something.</summary>
    public UIText? _txtUnlockedSoldiers, _txtUnlockedItems;
    public Func<UIElement, UIDisplaySoldierRole>? _soldierRoleDisplayTemplate, _weaponDisplayTemplate;
    public AudioSource? _levelUpAudio;

    [NotCopied] public readonly Callbacks<int> OnLevelShown = new();
    [NotCopied] private readonly List<UIDisplaySoldierRole> _roles = new(), _weapons = new();

    public bool IsShown => _container is { } c && Exists(c) && c.ActiveInHierarchy;
    public IReadOnlyList<UIDisplaySoldierRole> RoleDisplays => _roles;
    public IReadOnlyList<UIDisplaySoldierRole> WeaponDisplays => _weapons;
    /// <summary>The level shown last, 0 before any.</summary>
    public int LevelShown { get; private set; }

    private GameContext? Context => World.Context;

    /// <summary>
    /// Shows the level, then waits <see cref="ShowSeconds"/> of real time. Points and unlocks are the level's own
    /// only when <paramref name="awards"/> is set: a level past the end of the table keeps the last rank's name
    /// and badge but awards and unlocks nothing more.
    /// </summary>
    public IEnumerator ShowLevelUp(PlayerLevel level, int levelNumber, bool awards = true)
    {
        LevelShown = levelNumber;
        if (_txtLevel != null) _txtLevel.Text = "Level " + levelNumber;
        if (_txtRank != null) _txtRank.Text = level.LevelName;
        if (_txtPointsAwarded != null) _txtPointsAwarded.Text = (awards ? level.AwardedPoints : 0) + PointsText;
        if (_imgRank != null)
        {
            bool badge = !string.IsNullOrEmpty(level.Icon);
            if (badge) _imgRank.Icon = level.Icon;
            _imgRank.SceneObject.SetActive(badge);
        }
        _container?.SetActive(true);
        if (_levelUpAudio != null && _levelUpAudio.Clip is not null) _levelUpAudio.Play();

        Clear(_roles);
        Clear(_weapons);
        var data = Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;
        var nation = data?.PlayerNationality(data.Catalogue);
        if (awards)
        {
            if (_unlockedSoldiersContainer != null && _soldierRoleDisplayTemplate != null)
                foreach (var role in level.UnlockedSoldierRoles)
                {
                    var display = _soldierRoleDisplayTemplate(_unlockedSoldiersContainer);
                    display.Display(role, nation);
                    Caption(display, role.GetNationSpecificDisplayName(nation));
                    _roles.Add(display);
                }
            if (_unlockedItemsContainer != null && _weaponDisplayTemplate != null)
                foreach (var weapon in level.UnlockedWeapons)
                {
                    if (nation is not null && !weapon.BelongsTo(nation)) continue;
                    var display = _weaponDisplayTemplate(_unlockedItemsContainer);
                    display.Display(weapon);
                    Caption(display, weapon.GetNationSpecificDisplayName(nation));
                    _weapons.Add(display);
                }
        }
        _txtUnlockedSoldiers?.SceneObject.SetActive(_roles.Count > 0);
        _txtUnlockedItems?.SceneObject.SetActive(_weapons.Count > 0);

        if (Context is { } context) new OnlineScoreSubmitter(KongregateInterface.Of(context)).HandleGainedLevel(levelNumber);
        if (data is not null) data.Data.LastReportedLevel = levelNumber;
        OnLevelShown.Invoke(levelNumber);
        yield return new WaitRealSeconds(ShowSeconds);
    }

    public void Close() => _container?.SetActive(false);

    /// <summary>A display made with a "Name" label below its icon gets the role's or weapon's name there.</summary>
    private static void Caption(UIDisplaySoldierRole display, string name)
    {
        foreach (var text in display.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true))
            if (text.SceneObject.Name == "Name") { text.Text = name; return; }
    }

    private void Clear(List<UIDisplaySoldierRole> displays)
    {
        foreach (var d in displays) if (Exists(d) && Exists(d.SceneObject)) World.Destroy(d.SceneObject);
        displays.Clear();
    }
}
