using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The menu's nation choice: one toggle per playable nation; a choice is saved and announced to everything that looks different per nation.</summary>
public sealed class UISelectNation : Component
{
    public List<UIToggle> _nationToggles = new();
    public UIToggleGroup? _group;
    /// <summary>Makes a nation's toggle under the given parent (a "Label" text).</summary>
    public Func<UIElement, Nationality, UIToggle>? _toggleTemplate;
    public UIElement? _toggleParent;
    public List<Nationality> _playableNations = new();

    [NotCopied] public readonly Callbacks<Nationality> OnSelectedNation = new();

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    protected override void OnStart()
    {
        var nation = Data?.PlayerNation;
        Log.Info("Player nation: " + (nation?.Name ?? "none"));
        InstantiateToggles(nation);
        if (nation is not null) Select(nation);
    }

    public void InstantiateToggles(Nationality? playerNationality)
    {
        foreach (var old in _nationToggles) if (!old.IsDestroyed) World.Destroy(old.SceneObject);
        _nationToggles.Clear();
        var parent = _toggleParent ?? _group?.GetComponent<UIElement>();
        if (parent is null || _toggleTemplate is null) return;
        for (int i = 0; i < _playableNations.Count; i++)
        {
            var nation = _playableNations[i];
            var toggle = _toggleTemplate(parent, nation);
            // set while building: no selection is made by it
            bool on = playerNationality is null ? i == 0 : nation == playerNationality;
            toggle.SetIsOnWithoutNotify(on);
            toggle.Group = _group;
            if (toggle.SceneObject.GetComponentsInChildren<UIText>().FirstOrDefault(t => t.SceneObject.Name == "Label") is { } label) label.Text = nation.Name;
            toggle.OnValueChanged.Add(isOn => { if (isOn) Select(nation); });
            _nationToggles.Add(toggle);
        }
    }

    public void Select(Nationality nation)
    {
        Log.Info("Player nationality: " + nation.Name);
        if (Data is { } data) data.PlayerNation = nation;
        OnSelectedNation.Invoke(nation);
    }

    /// <summary>Selects a design-time object when it is a nation.</summary>
    public void Select(object? nation)
    {
        if (nation is Nationality n) Select(n);
    }

    /// <summary>The playable nation with the name, for tools and the command line.</summary>
    public Nationality? Find(string name) => _playableNations.FirstOrDefault(n => string.Equals(n.Name, name, StringComparison.OrdinalIgnoreCase));
}
