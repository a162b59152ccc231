using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A construction button: dragged out and dropped on the ground, it buys a blueprint of its building there.</summary>
public sealed class UIDragNDropBuilding : UIBuyable
{
    [NotCopied] public BuildingDefinition? _building;
    [NotCopied] public BuyBuilding? _buyBuildingScript;

    public BuildingDefinition? Building => _building;

    /// <summary>Shows the building's name and icon; the free-item count stays hidden until the panel shows it.</summary>
    public void Setup(BuildingDefinition building, BuyBuilding buyBuildingScript)
    {
        _building = building;
        _buyBuildingScript = buyBuildingScript;
        if (txtName != null) txtName.Text = building.Name;
        if (Icon != null) Icon.Icon = building.Icon;
        SetFreebies(0);
    }

    protected override void OnStart()
    {
        if (Drag is { } drag) drag.OnReleaseRay.Add(AssignAtRay);
    }

    public void AssignAtRay((Vector3 Origin, Vector3 Direction) ray)
    {
        if (_building is not null && _buyBuildingScript != null) _buyBuildingScript.HandleBuyBuilding(this, ray, _building);
    }
}
