using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The menu's mission choice: the standard mission and the three daily missions. At every start the
/// choice is cleared and each slot that is empty, no longer resolves or is more than a day old gets a new
/// mission of the pool; a finished mission stays in its slot, outlined and not selectable, green when its
/// objectives were met and red when it failed, until its day is over.
/// </summary>
public sealed class UISelectMission : Component
{
    public const string MissionTitle = "MISSION";
    public static readonly Rgba OpenColour = new(0.97f, 0.93f, 0.8f);
    public static readonly Rgba WonColour = new(0.35f, 0.85f, 0.35f);
    public static readonly Rgba FailedColour = new(0.92f, 0.28f, 0.22f);
    public static readonly Rgba FinishedOutline = new(0f, 0f, 0f, 0.5f);

    public List<UIToggle> _dailyMissionsToggles = new();
    public UIToggle? _standardMissionToggle;
    /// <summary>Makes slot i's toggle under the given parent (a "Label" text and optionally a "Detail" text).</summary>
    public Func<UIElement, int, UIToggle>? _missionToggleTemplate;
    public MissionDefinition? _standardMission;
    public List<MissionDefinition> _dailyMissions = new();
    public TopDownEncyclopedia? _encyclopedia;
    public UIToggleGroup? _group;
    /// <summary>Where the new toggles go (the group's own element when not set).</summary>
    public UIElement? _toggleParent;

    /// <summary>Raised with the index whenever the choice changes (-1: the standard mission).</summary>
    [NotCopied] public readonly Callbacks<int> OnMissionChosen = new();

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;
    private TopDownEncyclopedia? Catalogue => _encyclopedia ?? (TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null);

    protected override void OnStart()
    {
        if (Data is { } data) data.MissionIndex = -1;
        GenerateMissions();
        InstantiateToggles();
        DisplayMissions();
        if (Catalogue is { } catalogue)
            foreach (var m in _dailyMissions)
                if (!catalogue.Missions.Contains(m)) Log.Warning(m.Name + " is not present in dictionary. Make sure to add it!");
    }

    /// <summary>A slot gets a new mission when it is empty, its mission no longer exists, or it is more than a day old.</summary>
    public bool NeedsNewMission(MissionInstance? slot)
    {
        if (slot is null || slot.CreateTimeTicks == 0 || string.IsNullOrEmpty(slot.MissionDefinitionIdentifier)) return true;
        // a definition removed from the game would break the list: the slot is refilled like an empty one
        if (Catalogue is { } catalogue && slot.ResolveDefinition(catalogue) is null) return true;
        return Data is { } data && slot.IsTooOld(data.Clock);
    }

    public void GenerateMissions()
    {
        if (Data is not { } data) return;
        var slots = data.TodaysMissions;
        var nation = data.PlayerNationality(Catalogue);
        for (int i = 0; i < slots.Length; i++)
        {
            if (!NeedsNewMission(slots[i])) continue;
            if (_dailyMissions.Count == 0) { slots[i] = new MissionInstance(); continue; }
            var definition = _dailyMissions[Random.Range(0, _dailyMissions.Count)];
            slots[i] = new MissionInstance(definition, nation, Random, data.Clock);
        }
    }

    public void InstantiateToggles()
    {
        if (_standardMissionToggle != null)
        {
            _standardMissionToggle.Group = _group;
            _standardMissionToggle.SetIsOnWithoutNotify(true);
            _standardMissionToggle.OnValueChanged.Add(on => { if (on) HandleToggleOn(-1); });
        }
        foreach (var old in _dailyMissionsToggles) if (!old.IsDestroyed) World.Destroy(old.SceneObject);
        _dailyMissionsToggles.Clear();
        var parent = _toggleParent ?? _group?.GetComponent<UIElement>();
        int count = Data?.TodaysMissions.Length ?? 0;
        if (parent is null || _missionToggleTemplate is null) return;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var toggle = _missionToggleTemplate(parent, i);
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.Add(on => { if (on) HandleToggleOn(index); });
            _dailyMissionsToggles.Add(toggle);
        }
    }

    public void DisplayMissions()
    {
        if (Data is not { } data) return;
        var nation = data.PlayerNationality(Catalogue);
        for (int i = 0; i < _dailyMissionsToggles.Count && i < data.TodaysMissions.Length; i++)
        {
            var toggle = _dailyMissionsToggles[i];
            var mission = data.TodaysMissions[i];
            toggle.Group = _group;
            var definition = mission is null || Catalogue is not { } c ? mission?.MissionDefinition : mission.ResolveDefinition(c);
            bool finished = mission is null || definition is null || mission.IsFinished;
            toggle.Interactable = !finished;
            var label = Child(toggle, "Label");
            if (label != null)
            {
                label.Text = definition?.GetDisplayName(nation) ?? "No mission today";
                label.Colour = mission is not null && mission.HasFinishedObjectives ? WonColour : mission is { DidFail: true } ? FailedColour : OpenColour;
                label.Effect = finished ? TextEffect.Outline : TextEffect.Shadow;
                if (finished) label.EffectColour = FinishedOutline;
            }
            if (Child(toggle, "Detail") is { } detail && mission is not null)
            {
                string state = SlotState(mission) switch { "won" => "WON", "failed" => "FAILED", _ => "" };
                detail.Text = (state.Length > 0 ? state + "  |  " : "") + "Reward: " + (mission.Reward?.ToString() ?? "none");
            }
        }
    }

    /// <summary>open, won (objectives met, whatever else happened) or failed.</summary>
    public static string SlotState(MissionInstance? mission) =>
        mission is null ? "open" : mission.HasFinishedObjectives ? "won" : mission.DidFail ? "failed" : "open";

    public void HandleToggleOn(int index)
    {
        if (Data is not { } data) return;
        data.MissionIndex = index;
        OnMissionChosen.Invoke(index);
        if (index < 0 || data.NextMission is not { } mission) return;
        if (Catalogue is { } catalogue) mission.ResolveDefinition(catalogue);
        MessageBoxBehaviour.Instance(World)?.ShowOk(MissionTitle, mission.GetMissionDescription(data.PlayerNationality(Catalogue)));
    }

    private static UIText? Child(UIToggle toggle, string name) =>
        toggle.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name);
}
