using System.Numerics;
using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Content;
using Trenchline.Engine.Input;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// Stand-in until the buying panels arrive: the number keys 1 to 9 buy a soldier of the catalogue's
/// roles in order, for the role's cost in requisition points, into the player's spawn area.
/// </summary>
public sealed class BuyByKeyStandIn : Component
{
    public BuyCharacterManager? Buy;
    [NotCopied] public List<SoldierRole> Roles = new();

    /// <summary>The keys' legend, "1 Rifleman 3  2 ...".</summary>
    public string Legend => string.Join("   ", Roles.Select((r, i) => $"{i + 1} {r.GetNationSpecificDisplayName(Buy?.PlayerManager?.nationality)} {TextFormat.Number(r.cost)}"));

    protected override void OnUpdate()
    {
        for (int i = 0; i < Roles.Count && i < 9; i++)
            if (World.Input.WasKeyPressed(Key.D1 + i)) TryBuy(i);
    }

    /// <summary>Buys the role at the index when the points allow; false changes nothing.</summary>
    public bool TryBuy(int index)
    {
        if (Buy == null || index < 0 || index >= Roles.Count) return false;
        var role = Roles[index];
        if (!Buy.TrySpend(role.cost)) return false;
        return Buy.Spawn(role) is not null;
    }
}
