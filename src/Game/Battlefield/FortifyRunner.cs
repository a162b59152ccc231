using System.Globalization;
using System.Numerics;
using System.Text;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A scripted fortified battle: on the first frame the plan's engineers join the player's side and its cost
/// is granted in points; the plan's works are then dragged from the construction panel by an input script
/// (<see cref="Script"/>), and every second each engineer with no order is sent to his nearest unfinished site.
/// </summary>
public sealed class FortifyRunner : Component
{
    /// <summary>The script starts its drags this long into the battle, one every <see cref="DragEvery"/> seconds.</summary>
    public const double FirstDrag = 0.5, DragEvery = 0.4;

    public FortificationPlan? Plan;
    public BuyCharacterManager? Buy;
    [NotCopied] private readonly List<TopDownActor> _engineers = new();
    [NotCopied] private float _nextOrder;

    public IReadOnlyList<TopDownActor> Engineers => _engineers;

    /// <summary>The input script that drags every work of the plan from its construction button onto its spot.</summary>
    public static string Script(FortificationPlan plan)
    {
        var sb = new StringBuilder("# the fixed plan of a fortified battle, dragged from the construction panel\n");
        double t = FirstDrag;
        foreach (var w in plan.Works)
        {
            if (w.Building is null) continue;
            sb.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append(" drag \"ui:")
              .Append(BuyBuilding.ButtonName(w.Building)).Append("\" ground:")
              .Append(w.Position.X.ToString("0.###", CultureInfo.InvariantCulture)).Append(',')
              .Append(w.Position.Z.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
            t += DragEvery;
        }
        return sb.ToString();
    }

    protected override void OnStart()
    {
        if (Plan is null || Buy == null) { Log.Error(Name + " needs a plan and the player's points"); return; }
        if (Plan.EngineerRole is not null)
            for (int i = 0; i < Plan.Engineers; i++)
                if (Buy.Spawn(Plan.EngineerRole)?.GetComponent<TopDownActor>() is { } engineer) _engineers.Add(engineer);
        Buy.AwardPoints(Plan.Cost().Points);
    }

    protected override void OnUpdate()
    {
        if (Time.Time < _nextOrder) return;
        _nextOrder = (float)Time.Time + 1f;
        var buildings = BuildingManager.Instance(World);
        if (buildings is null) return;
        foreach (var engineer in _engineers)
        {
            if (!Exists(engineer) || !engineer.IsAlive || engineer.Move is null) continue;
            var site = buildings.GetClosestUnfinishedBuilding(engineer.Transform.Position, float.PositiveInfinity, engineer.team?.nationality);
            if (site is null) continue;
            float reach = engineer.Actions?.BuildAbility?.Range ?? 2f;
            // at the site, or on his way there: nothing to order
            if (MathX.GroundDistance(site.Transform.Position, engineer.Transform.Position) < reach * 0.8f) continue;
            if (engineer.Move.HasMoveTarget && MathX.GroundDistance(site.Transform.Position, engineer.targetPosition) < reach * 0.8f) continue;
            // beside the site on the side he comes from, within reach of it
            var from = MathX.SafeNormalize(MathX.Flat(engineer.Transform.Position - site.Transform.Position), -Vector3.UnitZ);
            engineer.MoveCommand(site.Transform.Position + from * MathF.Min(1.2f, reach * 0.5f));
        }
    }
}
