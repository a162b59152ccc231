using System.Numerics;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A fixed plan of works for a battle (kind "fortificationPlan"): the engineers it brings and every building it
/// places, in order, each dropped at its spot and turned so that its local +x faces its facing point. Its cost is
/// what the player pays for it from no free items: a bundle is charged once and its rest used by the next ones.
/// </summary>
public sealed class FortificationPlan : ContentAsset
{
    public SoldierRole? EngineerRole;
    public int Engineers = 2;
    public List<PlannedWork> Works = new();

    /// <summary>Points the plan costs from no free items, and how many of its works are paid and how many free.</summary>
    public (int Points, int Paid, int Free) Cost()
    {
        var free = new Dictionary<BuildingDefinition, int>();
        int points = 0, paid = 0, gratis = 0;
        foreach (var w in Works)
        {
            if (w.Building is not { } b) continue;
            if (free.GetValueOrDefault(b) > 0) { free[b]--; gratis++; continue; }
            points += b.Cost;
            paid++;
            free[b] = free.GetValueOrDefault(b) + b.bundleSize - 1;
        }
        return (points, paid, gratis);
    }

    /// <summary>
    /// Carries the plan out without the construction panel: the engineers join the player's side, the plan's cost
    /// is granted in points, and each work is bought at its spot and turned. Returns the blueprints placed.
    /// </summary>
    public List<UnfinishedBuildingBehaviour> BuyAll(BuildingPurchase purchase)
    {
        var placed = new List<UnfinishedBuildingBehaviour>();
        var buy = purchase.Payment;
        if (EngineerRole is not null)
            for (int i = 0; i < Engineers; i++) buy.Spawn(EngineerRole);
        buy.AddPoints(Cost().Points);
        foreach (var w in Works)
        {
            if (w.Building is null) continue;
            var blueprint = purchase.BuyAtSpot(w.Building, w.Position);
            if (blueprint is null)
            {
                purchase.Log.Warning($"the plan's {w.Building.Name} at {w.Position} could not be placed");
                continue;
            }
            if (w.Facing is { } facing) blueprint.TurnTowards(w.Position + facing);
            placed.Add(blueprint);
        }
        return placed;
    }

    public override void Validate(ContentReport report)
    {
        report.Check(Engineers is >= 0 and <= 20, nameof(Engineers), "from 0 to 20 engineers");
        report.Check(Engineers == 0 || EngineerRole is not null, nameof(EngineerRole), "engineers need their role");
        for (int i = 0; i < Works.Count; i++)
            report.Check(Works[i]?.Building is not null, $"Works[{i}].Building", "every work names a building");
    }
}

/// <summary>One building of a plan: where it is dropped and, optionally, the direction its local +x faces.</summary>
public sealed class PlannedWork
{
    public BuildingDefinition? Building;
    public Vector3 Position;
    public Vector3? Facing;
}
