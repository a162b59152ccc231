using FenwoldTools.Achievements;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>At least that many free items of a building, role or weapon at the start of every later battle.</summary>
public sealed class MinimumFreebieEffect : AbstractAchievementEffect
{
    public BuildingDefinition? _building;
    public SoldierRole? _soldier;
    public WeaponDefinition? _weapon;
    public int _amount;

    public int Amount => _amount;

    /// <summary>The building when set, else the role, else the weapon.</summary>
    public IBuyable Freebie => (IBuyable?)_building ?? (IBuyable?)_soldier ?? _weapon
        ?? throw new InvalidOperationException("Make sure to set one IBuyable to use as freebie for this effect: " + Name);

    public override void Validate(ContentReport report) =>
        report.Check(_building is not null || _soldier is not null || _weapon is not null, nameof(_building),
            "Make sure to set one IBuyable to use as freebie for this effect: " + Name);

    public override string ToString() => _amount + " free " + (((ContentAsset?)_building ?? (ContentAsset?)_soldier ?? _weapon)?.Name ?? "") + " each game";
}
