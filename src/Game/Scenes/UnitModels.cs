/*
 * Builds soldiers and vehicles as sets of coloured primitive parts added to a ShapeRenderer, with
 * parts that can move tagged by a joint name. TryBuild is the entry by name: it splits a name such
 * as "body.german.medic", picks the nation's colours through LookOf and hands over to Soldier or
 * Vehicle. Names lists the names that TryBuild accepts, drawing on the same KnownAssets lists.
 * Soldier adds a shared figure, then headgear, then the kit of the role; Vehicle builds one of
 * three shapes. No state is kept between calls; the looks and colours are fixed values.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The bodies of soldiers and vehicles, built from primitives: one look per nation (olive drab, field
/// grey) and one silhouette per role (medic cross, officer cap, machine gun, fuel tanks, scope ...).
/// Parts carry the pose joints (body, head, arms, legs, weapon) so animation can move them.
/// </summary>
public static class UnitModels
{
    /// <summary>
    /// Uniform also paints vehicles, the only colour Vehicle takes from the look. Gear colours
    /// carried kit such as packs, fuel tanks and grenades. FlaredHelmet chooses a cone over a
    /// flattened sphere, except for officers, who wear a cap.
    /// </summary>
    public sealed record NationLook(Rgba Uniform, Rgba Trousers, Rgba Helmet, Rgba Gear, bool FlaredHelmet);

    public static readonly NationLook American = new(new Rgba(0.40f, 0.42f, 0.24f), new Rgba(0.46f, 0.43f, 0.30f), new Rgba(0.33f, 0.36f, 0.20f), new Rgba(0.52f, 0.47f, 0.32f), false);
    public static readonly NationLook German = new(new Rgba(0.44f, 0.47f, 0.44f), new Rgba(0.38f, 0.40f, 0.38f), new Rgba(0.36f, 0.39f, 0.37f), new Rgba(0.28f, 0.26f, 0.22f), true);

    /// <summary>
    /// These colours are the same for both nations, so skin, wood, metal and medic markings do not
    /// depend on the look.
    /// </summary>
    private static readonly Rgba Skin = new(0.86f, 0.69f, 0.55f);
    private static readonly Rgba Wood = new(0.42f, 0.28f, 0.16f);
    private static readonly Rgba Steel = new(0.22f, 0.23f, 0.24f);
    private static readonly Rgba White = new(0.93f, 0.93f, 0.9f);
    private static readonly Rgba CrossRed = new(0.8f, 0.1f, 0.1f);

    /// <summary>
    /// Only "german", in any casing, gives the German look; any other text gives the American one.
    /// A third nation therefore needs its own test here as well as its own look.
    /// </summary>
    public static NationLook LookOf(string nation) => nation.Equals("german", StringComparison.OrdinalIgnoreCase) ? German : American;

    /// <summary>Names of every body this class can build ("body.NATION.ROLE", "vehicle.NATION.KIND").</summary>
    public static IEnumerable<string> Names()
    {
        // Names come out nation by nation, bodies before vehicles. A nation, role or kind
        // containing a dot would split into more than three pieces and be refused by TryBuild.
        foreach (var n in KnownAssets.BodyNations)
        {
            foreach (var r in KnownAssets.BodyRoles) yield return $"body.{n}.{r}";
            foreach (var v in KnownAssets.VehicleKinds) yield return $"vehicle.{n}.{v}";
        }
    }

    /// <summary>Adds the named body's parts to the renderer; false when the name is unknown.</summary>
    public static bool TryBuild(string name, ShapeRenderer r)
    {
        // The prefix and the role or kind are checked before any part is added, so a false result
        // leaves the renderer untouched. The check also matters because Soldier and Vehicle have
        // default branches: an unlisted role would otherwise come out as a rifleman, and an
        // unlisted kind as a halftrack.
        var bits = name.Split('.');
        if (bits.Length != 3) return false;
        var look = LookOf(bits[1]);
        if (bits[0] == "body" && KnownAssets.BodyRoles.Contains(bits[2])) { Soldier(r, look, bits[2]); return true; }
        if (bits[0] == "vehicle" && KnownAssets.VehicleKinds.Contains(bits[2])) { Vehicle(r, look, bits[2]); return true; }
        return false;
    }

    /// <summary>
    /// Y is up, +Z is the front and the L joints lie on the -X side. The feet rest at y = 0: a leg
    /// centred at 0.38 and 0.76 high spans 0 to 0.76, and the torso, spanning 0.75 to 1.37,
    /// overlaps it slightly so no gap shows. Kit positions below are set against the torso faces at
    /// z = 0.14 and z = -0.14, so resizing the torso means moving them too.
    /// </summary>
    public static void Soldier(ShapeRenderer r, NationLook look, string role)
    {
        r.AddPart(ShapeKind.Box, look.Trousers, new Vector3(-0.11f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), joint: FigurePose.LegL);
        r.AddPart(ShapeKind.Box, look.Trousers, new Vector3(0.11f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), joint: FigurePose.LegR);
        r.AddPart(ShapeKind.Box, look.Uniform, new Vector3(0, 1.06f, 0), new Vector3(0.46f, 0.62f, 0.28f), joint: FigurePose.Body);
        // A turn of -0.5 radians about X brings the lower end of the arm forward by about 0.28 *
        // sin(0.5) = 0.13, so the hands reach towards the weapon.
        r.AddPart(ShapeKind.Box, look.Uniform, new Vector3(-0.3f, 1.08f, 0.1f), new Vector3(0.13f, 0.56f, 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), FigurePose.ArmL);
        r.AddPart(ShapeKind.Box, look.Uniform, new Vector3(0.3f, 1.08f, 0.1f), new Vector3(0.13f, 0.56f, 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), FigurePose.ArmR);
        r.AddPart(ShapeKind.Sphere, Skin, new Vector3(0, 1.55f, 0), new Vector3(0.3f), joint: FigurePose.Head);

        // Officer is tested before the helmet shape, so both nations' officers get the cap. The
        // role is matched again in the switch below, which adds the pistol and chest stripe.
        if (role == "officer")
        {
            // peaked cap instead of a helmet
            r.AddPart(ShapeKind.Cylinder, look.Helmet, new Vector3(0, 1.7f, 0), new Vector3(0.34f, 0.1f, 0.34f), joint: FigurePose.Head);
            // The peak reaches z = 0.22 while the cap, with a radius of 0.17, ends at 0.17, so
            // 0.05 of it juts out over the face.
            r.AddPart(ShapeKind.Box, Steel, new Vector3(0, 1.66f, 0.16f), new Vector3(0.26f, 0.03f, 0.12f), joint: FigurePose.Head);
        }
        else if (look.FlaredHelmet)
            r.AddPart(ShapeKind.Cone, look.Helmet, new Vector3(0, 1.68f, 0), new Vector3(0.46f, 0.22f, 0.46f), joint: FigurePose.Head);
        else
            r.AddPart(ShapeKind.Sphere, look.Helmet, new Vector3(0, 1.66f, 0), new Vector3(0.4f, 0.2f, 0.42f), joint: FigurePose.Head);

        // Kit on the Weapon joint moves with the weapon, while packs, tanks and pouches on Body
        // stay with the torso. A role added to KnownAssets.BodyRoles without a case here is drawn
        // as a rifleman.
        switch (role)
        {
            case "medic":
                // The medic gets no part on the Weapon joint. The white patch sits on the back,
                // from z = -0.14 to -0.16; the two red bars reach -0.175, standing 0.015 proud so
                // the cross is not hidden in the patch.
                r.AddPart(ShapeKind.Box, White, new Vector3(0, 1.12f, -0.15f), new Vector3(0.22f, 0.22f, 0.02f), joint: FigurePose.Body);
                r.AddPart(ShapeKind.Box, CrossRed, new Vector3(0, 1.12f, -0.165f), new Vector3(0.16f, 0.05f, 0.02f), joint: FigurePose.Body);
                r.AddPart(ShapeKind.Box, CrossRed, new Vector3(0, 1.12f, -0.165f), new Vector3(0.05f, 0.16f, 0.02f), joint: FigurePose.Body);
                // The armband is wider than the sleeve, 0.15 against 0.13, so it shows around it,
                // and it shares the ArmL joint to swing with the arm.
                r.AddPart(ShapeKind.Box, White, new Vector3(-0.3f, 1.18f, 0.1f), new Vector3(0.15f, 0.1f, 0.17f), joint: FigurePose.ArmL);
                break;
            case "machine_gunner":
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0.18f, 1.05f, 0.45f), new Vector3(0.12f, 0.14f, 1.1f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Cylinder, Steel, new Vector3(0.18f, 1.08f, 0.9f), new Vector3(0.13f, 0.1f, 0.13f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Box, look.Gear, new Vector3(-0.2f, 0.85f, 0.12f), new Vector3(0.16f, 0.16f, 0.22f), joint: FigurePose.Body);
                break;
            case "flamethrower":
                r.AddPart(ShapeKind.Cylinder, look.Gear, new Vector3(-0.1f, 1.1f, -0.25f), new Vector3(0.16f, 0.55f, 0.16f), joint: FigurePose.Body);
                r.AddPart(ShapeKind.Cylinder, look.Gear, new Vector3(0.1f, 1.1f, -0.25f), new Vector3(0.16f, 0.55f, 0.16f), joint: FigurePose.Body);
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0.2f, 0.95f, 0.45f), new Vector3(0.07f, 0.07f, 0.8f), joint: FigurePose.Weapon);
                break;
            case "sniper":
                r.AddPart(ShapeKind.Box, Wood, new Vector3(0.18f, 1.02f, 0.5f), new Vector3(0.06f, 0.07f, 1.25f), joint: FigurePose.Weapon);
                // Cylinders stand along Y, so a quarter turn about X lays the scope along the
                // barrel. Its 0.3 length then runs from z = 0.3 to 0.6, just above the rifle.
                r.AddPart(ShapeKind.Cylinder, Steel, new Vector3(0.18f, 1.1f, 0.45f), new Vector3(0.06f, 0.3f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), FigurePose.Weapon);
                break;
            case "assault":
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0.18f, 1.0f, 0.35f), new Vector3(0.08f, 0.12f, 0.6f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Box, look.Gear, new Vector3(0, 0.82f, 0.16f), new Vector3(0.4f, 0.1f, 0.08f), joint: FigurePose.Body);
                break;
            case "officer":
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0.3f, 0.9f, 0.3f), new Vector3(0.06f, 0.1f, 0.22f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Box, new Rgba(0.7f, 0.6f, 0.2f), new Vector3(0, 1.3f, 0.15f), new Vector3(0.3f, 0.04f, 0.02f), joint: FigurePose.Body);
                break;
            case "engineer":
                r.AddPart(ShapeKind.Box, Wood, new Vector3(0.18f, 1.0f, 0.45f), new Vector3(0.06f, 0.07f, 1.0f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Box, Wood, new Vector3(0, 1.2f, -0.2f), new Vector3(0.05f, 0.7f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), FigurePose.Body);
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0.15f, 1.5f, -0.2f), new Vector3(0.16f, 0.2f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), FigurePose.Body);
                break;
            case "grenadier":
                r.AddPart(ShapeKind.Box, Wood, new Vector3(0.18f, 1.0f, 0.45f), new Vector3(0.06f, 0.07f, 1.0f), joint: FigurePose.Weapon);
                // The three grenades hang at x = -0.15, 0 and 0.15 across the front of the belt.
                for (int i = 0; i < 3; i++)
                    r.AddPart(ShapeKind.Cylinder, look.Gear, new Vector3(-0.15f + i * 0.15f, 0.86f, 0.16f), new Vector3(0.08f, 0.14f, 0.08f), joint: FigurePose.Body);
                break;
            default: // rifleman
                // The engineer and grenadier carry a rifle with these same numbers, so a change to
                // its shape has to be made in all three cases.
                r.AddPart(ShapeKind.Box, Wood, new Vector3(0.18f, 1.0f, 0.45f), new Vector3(0.06f, 0.07f, 1.0f), joint: FigurePose.Weapon);
                r.AddPart(ShapeKind.Box, look.Gear, new Vector3(0, 1.1f, -0.18f), new Vector3(0.34f, 0.36f, 0.12f), joint: FigurePose.Body);
                break;
        }
    }

    /// <summary>
    /// Parts added with Box name no joint and belong to the fixed hull; whatever must turn with the
    /// gun is added through AddPart under the "turret" joint. Wheels and tracks rest on y = 0, and
    /// +Z is the front.
    /// </summary>
    public static void Vehicle(ShapeRenderer r, NationLook look, string kind)
    {
        var hull = look.Uniform.Scaled(0.9f);
        var dark = new Rgba(0.17f, 0.17f, 0.16f);
        switch (kind)
        {
            case "tank":
                r.Box(dark, new Vector3(-1.25f, 0.45f, 0), new Vector3(0.7f, 0.9f, 5.4f));
                r.Box(dark, new Vector3(1.25f, 0.45f, 0), new Vector3(0.7f, 0.9f, 5.4f));
                r.Box(hull, new Vector3(0, 0.9f, 0), new Vector3(2.6f, 0.9f, 5.0f));
                r.Box(hull.Scaled(1.08f), new Vector3(0, 1.35f, 1.6f), new Vector3(2.2f, 0.2f, 1.4f));
                r.AddPart(ShapeKind.Cylinder, hull.Scaled(1.1f), new Vector3(0, 1.75f, -0.2f), new Vector3(1.9f, 0.7f, 1.9f), joint: "turret");
                // Laid along Z, the barrel spans z = 0.4 to 3.4. Its root is buried in the turret,
                // whose front is at 0.75, and its muzzle passes the hull front at 2.5.
                r.AddPart(ShapeKind.Cylinder, Steel, new Vector3(0, 1.8f, 1.9f), new Vector3(0.18f, 3.0f, 0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), "turret");
                r.AddPart(ShapeKind.Cylinder, hull, new Vector3(0.4f, 2.2f, -0.5f), new Vector3(0.5f, 0.2f, 0.5f), joint: "turret");
                break;
            case "armoured_car":
                for (int i = 0; i < 4; i++)
                {
                    // Parity of i picks the side and its half picks the axle: 0 and 1 are the
                    // front pair at z = 1.3, 2 and 3 the rear pair at -1.3. The quarter turn about
                    // Z points the wheel axles along X.
                    float x = i % 2 == 0 ? -1.0f : 1.0f, z = i < 2 ? 1.3f : -1.3f;
                    r.AddPart(ShapeKind.Cylinder, dark, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.3f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                }
                r.Box(hull, new Vector3(0, 1.0f, 0), new Vector3(1.9f, 0.9f, 4.2f));
                r.Box(hull.Scaled(1.1f), new Vector3(0, 1.25f, 1.9f), new Vector3(1.7f, 0.5f, 0.5f));
                r.AddPart(ShapeKind.Cylinder, hull.Scaled(1.1f), new Vector3(0, 1.7f, -0.3f), new Vector3(1.2f, 0.5f, 1.2f), joint: "turret");
                r.AddPart(ShapeKind.Cylinder, Steel, new Vector3(0, 1.75f, 0.8f), new Vector3(0.12f, 1.6f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), "turret");
                break;
            default: // halftrack: wheels in front, tracks behind, an open troop bed
                r.AddPart(ShapeKind.Cylinder, dark, new Vector3(-0.95f, 0.45f, 2.0f), new Vector3(0.9f, 0.3f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                r.AddPart(ShapeKind.Cylinder, dark, new Vector3(0.95f, 0.45f, 2.0f), new Vector3(0.9f, 0.3f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                r.Box(dark, new Vector3(-0.95f, 0.4f, -0.8f), new Vector3(0.45f, 0.8f, 3.0f));
                r.Box(dark, new Vector3(0.95f, 0.4f, -0.8f), new Vector3(0.45f, 0.8f, 3.0f));
                r.Box(hull, new Vector3(0, 1.0f, 1.6f), new Vector3(1.9f, 0.9f, 1.8f));
                r.Box(hull.Scaled(0.85f), new Vector3(0, 0.8f, -0.8f), new Vector3(2.1f, 0.5f, 3.2f));
                r.Box(hull, new Vector3(-1.0f, 1.25f, -0.8f), new Vector3(0.08f, 0.6f, 3.2f));
                r.Box(hull, new Vector3(1.0f, 1.25f, -0.8f), new Vector3(0.08f, 0.6f, 3.2f));
                // This tailgate closes the bed behind the two side walls. The front needs no wall,
                // since the cab starts at z = 0.7 and the sides run to 0.8.
                r.Box(hull, new Vector3(0, 1.25f, -2.4f), new Vector3(2.1f, 0.6f, 0.08f));
                // The gun has no turret body under it but uses the same joint name as the other
                // vehicles, so whatever turns "turret" turns it too.
                r.AddPart(ShapeKind.Box, Steel, new Vector3(0, 1.8f, 0.9f), new Vector3(0.1f, 0.12f, 0.9f), joint: "turret");
                break;
        }
    }
}
