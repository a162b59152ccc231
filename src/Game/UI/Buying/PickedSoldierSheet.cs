using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Shows the picked soldier's information and equipment panels, refreshed twice a second, and hides them
/// while no living soldier is picked.
/// </summary>
public sealed class PickedSoldierSheet : Component
{
    public UICharacterBasicInfoDisplay? BasicInfo;
    public UIEquipmentDisplay? Equipment;
    /// <summary>Health, morale and the secondary values; it follows the soldier's own notices between refreshes.</summary>
    public UITopDownCharacterEffectsDisplay? Effects;
    public UIElement? Panel;
    public float RefreshInterval = 0.5f;

    [NotCopied] private TopDownCharacterDataBehaviour? _shown;
    [NotCopied] private double _nextRefresh;

    /// <summary>Who is picked: the battle's selection sets it.</summary>
    [NotCopied] public Func<TopDownActor?>? Picked;

    public TopDownCharacterDataBehaviour? Shown => Exists(_shown) ? _shown : null;

    protected override void OnStart() => Panel?.SceneObject.SetActive(false);

    protected override void OnLateUpdate()
    {
        var actor = Picked?.Invoke();
        var sheet = Exists(actor) && actor.IsAlive ? actor.GetComponent<TopDownCharacterDataBehaviour>() : null;
        if (!ReferenceEquals(sheet, _shown) || (sheet is not null && Time.RealTime >= _nextRefresh))
        {
            if (sheet is not null && !ReferenceEquals(sheet, _shown)) Effects?.Display(sheet);
            _shown = sheet;
            _nextRefresh = Time.RealTime + RefreshInterval;
            if (sheet is not null) Show(sheet);
        }
        bool visible = sheet is not null;
        if (Panel != null && Panel.SceneObject.ActiveSelf != visible) Panel.SceneObject.SetActive(visible);
    }

    private void Show(ICharacterDataBehaviour sheet)
    {
        BasicInfo?.HandleCharacterUpdate(sheet);
        Equipment?.HandleCharacterUpdate(sheet);
    }
}
