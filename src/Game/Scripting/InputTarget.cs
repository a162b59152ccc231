/*
 * Turns the target texts of an input script into screen positions. Check tests only the wording
 * and runs while InputScript parses a script; Resolve runs later, during play, and looks the
 * target up in the world as it is in that frame. Resolve relies on Check having accepted the text,
 * because it slices and parses without reporting errors. Units and ground points go through
 * Project, which needs an active camera, while interface elements give the centre of their
 * rectangle.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scripting;

/// <summary>Where an input-script target is on the screen this frame: an interface element, a unit, or a point on the ground.</summary>
public static class InputTarget
{
    /// <summary>Why the text is not a target, or null when it is one.</summary>
    public static string? Check(string target)
    {
        // Only an empty name is refused. Whether such an element exists is not known until Resolve
        // looks for it.
        if (target.StartsWith("ui:", StringComparison.Ordinal))
            return target.Length > 3 ? null : "ui: needs an element name, such as ui:\"Buy Rifleman button\"";
        if (target.StartsWith("unit:", StringComparison.Ordinal))
            return ParseUnit(target[5..], out _, out _) ? null : $"bad unit target \"{target}\" (expected unit:player:N or unit:enemy:N, N from 1)";
        if (target.StartsWith("ground:", StringComparison.Ordinal))
        {
            var rest = target[7..];
            if (rest.StartsWith("player:", StringComparison.Ordinal))
            {
                // "player:2:1.5,-3" gives three pieces: the word, the unit number and the offset.
                // NumberStyles.None admits digits alone, so a sign or blank in the number is
                // refused.
                var parts = rest.Split(':');
                return parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && ParsePair(parts[2], out _)
                    ? null : $"bad ground target \"{target}\" (expected ground:player:N:DX,DZ)";
            }
            return ParsePair(rest, out _) ? null : $"bad ground target \"{target}\" (expected ground:X,Z in metres)";
        }
        return $"unknown target \"{target}\" (expected ui:NAME, unit:player:N, unit:enemy:N, ground:X,Z or ground:player:N:DX,DZ)";
    }

    /// <summary>The target's screen position now, or null when it is not there (no such element or unit, or off the screen).</summary>
    public static Vector2? Resolve(string target, World world, TopDownPlayerManager? player, TopDownPlayerManager? enemy)
    {
        var screen = world.Input.ScreenSize;
        if (target.StartsWith("ui:", StringComparison.Ordinal)) return Element(world, target[3..]);
        if (target.StartsWith("unit:", StringComparison.Ordinal))
        {
            ParseUnit(target[5..], out bool isPlayer, out int n);
            var unit = Unit(isPlayer ? player : enemy, n);
            // Aiming one unit above the position puts the point on the body instead of at the
            // feet.
            return unit is null ? null : Project(world, unit.Transform.Position + Vector3.UnitY, screen);
        }
        var rest = target[7..];
        Vector2 ground;
        if (rest.StartsWith("player:", StringComparison.Ordinal))
        {
            var parts = rest.Split(':');
            int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            ParsePair(parts[2], out var offset);
            var unit = Unit(player, n);
            if (unit is null) return null;
            var p = unit.Transform.Position;
            // The pair's second number is an offset along Z, although the vector holds it in Y.
            // For a unit at X 10, Z 5, "ground:player:1:2,-3" gives the ground point 12, 2.
            ground = new Vector2(p.X + offset.X, p.Z + offset.Y);
        }
        else ParsePair(rest, out ground);
        // Height is read at the final point, not at the unit, so an offset across a slope still
        // lands on the terrain.
        float y = Ground.HeightAt(world, ground.X, ground.Y);
        return Project(world, new Vector3(ground.X, y, ground.Y), screen);
    }

    /// <summary>The N-th living unit of a side in joining order (N from 1).</summary>
    public static TopDownActor? Unit(TopDownPlayerManager? side, int n)
    {
        // Dead and destroyed units are not counted, so numbers shift during a battle: once the
        // first of three dies, number 1 means the former second.
        if (side is null) return null;
        int seen = 0;
        foreach (var unit in side.Teammates)
        {
            if (!EngineObject.Exists(unit) || !unit.IsAlive) continue;
            if (++seen == n) return unit;
        }
        return null;
    }

    private static Vector2? Element(World world, string pattern)
    {
        if (!world.Services.TryGet<UISystem>(out var ui)) return null;
        int wanted = 1;
        int hash = pattern.LastIndexOf('#');
        // "Buy*#2" means the second match of "Buy*". When no whole number from 1 follows the last
        // '#', or the '#' comes first, it stays part of the name.
        if (hash > 0 && int.TryParse(pattern[(hash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
        {
            wanted = n;
            pattern = pattern[..hash];
        }
        // The pieces between stars are escaped, so other characters match literally and with case:
        // "Buy*button" becomes "^Buy.*button$". The anchors make the pattern cover the whole name.
        var match = new Regex("^" + string.Join(".*", pattern.Split('*').Select(Regex.Escape)) + "$", RegexOptions.CultureInvariant);
        int seen = 0;
        foreach (var e in ui.DrawOrder)
        {
            // Hidden elements are passed over before counting, so '#N' numbers only those shown
            // now.
            if (!e.IsShown || !match.IsMatch(e.SceneObject.Name)) continue;
            if (++seen == wanted) return e.ScreenRect.Centre;
        }
        return null;
    }

    private static Vector2? Project(World world, Vector3 point, Vector2 screen)
    {
        var rig = world.FirstActive<CameraRig>();
        if (rig is null) return null;
        var p = ScreenProjection.WorldToScreen(rig, screen, point, out _);
        // Points exactly on the screen edge count as visible; on a width of 1280, x = 1280 passes
        // and 1281 gives null.
        if (p is not { } s || s.X < 0 || s.Y < 0 || s.X > screen.X || s.Y > screen.Y) return null;
        return s;
    }

    /// <summary>
    /// The outputs are meaningful only when this returns true: "enemy:0" sets n to 0 yet is
    /// refused.
    /// </summary>
    private static bool ParseUnit(string rest, out bool isPlayer, out int n)
    {
        isPlayer = false;
        n = 0;
        var parts = rest.Split(':');
        if (parts.Length != 2 || parts[0] is not ("player" or "enemy")) return false;
        isPlayer = parts[0] == "player";
        return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;
    }

    /// <summary>
    /// Takes exactly two finite numbers with a decimal point, whatever the machine's culture, as
    /// the comma separates them. NaN must be kept out because it fails every comparison, including
    /// the off-screen tests in Project.
    /// </summary>
    private static bool ParsePair(string text, out Vector2 value)
    {
        value = default;
        var xy = text.Split(',');
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float z) || !float.IsFinite(z)) return false;
        value = new Vector2(x, z);
        return true;
    }
}
