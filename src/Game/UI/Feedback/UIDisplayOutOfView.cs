/*
 * Names an out-of-sight marker after its target: Setup runs the base set-up, then writes the label
 * once from LabelFor, so a later change of role or name shows only after another Setup.
 */
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>An out-of-sight marker labelled with the soldier's role as his nation calls it, or the vehicle's name.</summary>
public sealed class UIDisplayOutOfView : OutOfSightMarkerBehaviour
{
    public UIText? _text;
    [NotCopied] public TopDownActor? _actor;

    public override void Setup(SceneObject target)
    {
        base.Setup(target);
        _actor = target.GetComponent<TopDownActor>();
        if (_text is not null) _text.Text = LabelFor(target);
    }

    public static string LabelFor(SceneObject target)
    {
        // A sheet without a role falls through to the vehicle test, then to the scene object's own
        // name.
        if (target.GetComponent<TopDownCharacterDataBehaviour>() is { } sheet && sheet.SoldierRole is { } role)
            return role.GetNationSpecificDisplayName(sheet.Nationality);
        if (target.GetComponent<TopDownVehicleDataBehaviour>()?.VehicleDefinition is { } vehicle) return vehicle.Name;
        return target.Name;
    }
}
