/*
 * Compares the engine's ray, sphere, overlap and closest-point queries with exact double-precision
 * shapes, next to hand-computed tests of single casts. Build makes a scene's colliders and their
 * exact twins, and NextCase then draws one cast at a time. RayOutcome and SweepOutcome turn the
 * exact answers into a range of distances per shape; the Check methods hold the engine's results
 * against them and append to a shared failure list, asserted after the last case. Outcome arrays
 * run parallel to Scene.Shapes, so one index serves both. Random draws come in a fixed order, so
 * adding or moving one changes the cases after it.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>
/// The numeric value goes into both random seeds, so reordering the members or inserting one before
/// others gives the later scenes different shapes and casts.
/// </summary>
public enum QueryScene { Spheres, Boxes, RotatedBoxes, Capsules, CreasedTerrain, TwistedTerrain }

/// <summary>
/// Every query of the physics world checked case by case against the same shapes answered exactly in double
/// precision: seeded casts from beside the shapes (near edges and corners), from inside and from 60 to 140 m away.
/// Each reference distance is bracketed by nudging the radius (or the ground) by 0.1 mm, so a grazing case gets
/// the slack its geometry gives it and no more; the engine must land within 1 mm of the bracket.
/// </summary>
public class ExactQueryTests
{
    private const double Nudge = 1e-4;
    /// <summary>
    /// Slack on engine distances in metres, ten times the nudge, applied on top of the bracket.
    /// </summary>
    private const double Tolerance = 1e-3;

    private sealed record Case(D3 Origin, D3 Dir, double Radius, double MaxDistance, string Kind);

    /// <summary>
    /// MayHit allows a hit and MustHit demands one; with only the first set, both a hit and a miss
    /// pass. Hi is infinite where the nudged casts disagree about hitting, because then no latest
    /// distance can be given.
    /// </summary>
    private readonly record struct Outcome(bool MayHit, bool MustHit, double Lo, double Hi)
    {
        public static readonly Outcome Miss = new(false, false, double.PositiveInfinity, double.PositiveInfinity);

        /// <summary>
        /// Applies the length limit to an unlimited answer. A hit expected at exactly 5 with a
        /// limit of 5.0005 stays possible (5 is not beyond 5.0015) but is no longer demanded (5 is
        /// not below 4.9995), so rounding at the very end of a cast cannot fail the test.
        /// </summary>
        public Outcome Within(double maxDistance)
        {
            if (!MayHit || Lo > maxDistance + Tolerance) return Miss;
            return this with { MustHit = MustHit && Hi < maxDistance - Tolerance };
        }

        public bool Allows(double t) => MayHit && t >= Lo - Tolerance && t <= Hi + Tolerance;

        public override string ToString() => !MayHit ? "miss" : $"{(MustHit ? "hit" : "maybe")} {Lo:0.#####}..{Hi:0.#####}";
    }

    private sealed class Scene
    {
        public required World World;
        /// <summary>
        /// Centre and Size only steer where NearShapes and NearBoxes place their casts; expected
        /// answers come from Exact alone.
        /// </summary>
        public readonly List<(Collider Collider, ExactShape Exact, D3 Centre, double Size)> Shapes = new();
        public required Func<Random, Scene, Case> NextCase;
        /// <summary>
        /// Skips the sphere casts, overlaps and closest points, leaving the sweep outcomes
        /// unfilled.
        /// </summary>
        public bool RaysOnly;
        public int Cases;
    }

    [Theory]
    [InlineData(QueryScene.Spheres)]
    [InlineData(QueryScene.Boxes)]
    [InlineData(QueryScene.RotatedBoxes)]
    [InlineData(QueryScene.Capsules)]
    [InlineData(QueryScene.CreasedTerrain)]
    [InlineData(QueryScene.TwistedTerrain)]
    public void Every_query_agrees_with_exact_geometry(QueryScene which)
    {
        var scene = Build(which, new Random(20 + (int)which));
        var physics = scene.World.Physics();
        // Separate from the generator that builds the scene, so a change in how many numbers Build
        // draws leaves this sequence where it was.
        var rng = new Random(1000 + (int)which);
        var failures = new List<string>();
        // Eight slots against at most three shapes in a scene, so a collider reported twice still
        // fits and CheckAll can see it.
        var rayHits = new RaycastHit[8];
        var sweepHits = new RaycastHit[8];
        var found = new Collider[8];
        int n = scene.Shapes.Count;
        var rays = new Outcome[n];
        var sweeps = new Outcome[n];

        for (int i = 0; i < scene.Cases; i++)
        {
            var c = scene.NextCase(rng, scene);
            var o = c.Origin.ToFloat();
            var d = c.Dir.ToFloat();
            // the reference starts from exactly the floats the engine is given
            c = c with { Origin = D3.From(o), Dir = D3.From(d).Normalized };
            // Both casts lose nothing: finite radii and lengths were drawn as floats by Range, and
            // infinity stays infinity.
            float r = (float)c.Radius, maxT = (float)c.MaxDistance;
            string label = $"case {i} ({c.Kind}) from {c.Origin} along {c.Dir} r={c.Radius:0.###} max={c.MaxDistance:0.###}";
            for (int k = 0; k < n; k++)
            {
                rays[k] = RayOutcome(scene.Shapes[k].Exact, c.Origin, c.Dir).Within(maxT);
                if (!scene.RaysOnly) sweeps[k] = SweepOutcome(scene.Shapes[k].Exact, c.Origin, c.Radius, c.Dir).Within(maxT);
            }

            bool hit = physics.Raycast(o, d, out var closest, maxT);
            CheckClosest(failures, $"{label}: Raycast", scene, rays, hit, closest, maxT, sweep: false, c);
            int count = physics.RaycastAll(o, d, rayHits, maxT);
            CheckAll(failures, $"{label}: RaycastAll", scene, rays, rayHits.AsSpan(0, count), maxT);
            if (scene.RaysOnly) continue;

            hit = physics.SphereCast(o, r, d, out closest, maxT);
            CheckClosest(failures, $"{label}: SphereCast", scene, sweeps, hit, closest, maxT, sweep: true, c);
            count = physics.SphereCastAll(o, r, d, sweepHits, maxT);
            CheckAll(failures, $"{label}: SphereCastAll", scene, sweeps, sweepHits.AsSpan(0, count), maxT);

            count = physics.OverlapSphere(o, r, found);
            CheckOverlap(failures, $"{label}: OverlapSphere", scene, c, found.AsSpan(0, count));

            foreach (var (collider, exact, _, _) in scene.Shapes)
                CheckClosestPoint(failures, $"{label}: ClosestPoint of {collider.Name}", exact, c.Origin, D3.From(collider.ClosestPoint(o)));
        }
        // Failures are gathered over the whole run, so the message shows how widespread a fault
        // is, with the first twelve in full.
        Assert.True(failures.Count == 0, $"{failures.Count} wrong answers in {scene.Cases} cases, first ones:\n" + string.Join("\n", failures.Take(12)));
    }

    [Fact]
    public void Sphere_starting_beside_a_cube_edge_hits_the_edge()
    {
        var world = TestWorld.New();
        var cube = world.CreateObject("Cube").Add<BoxCollider>(b => b.Size = Vector3.One);
        var dir = Vector3.Normalize(new Vector3(-1, -1, 0));
        // The start is inside the cube grown by the radius (0.9 is less than 0.5 + 0.5), yet 0.566
        // from the edge, so the sphere does not touch at first. Growing the box without rounding
        // its edges would wrongly give distance 0; the right answer is 0.566 - 0.5 = 0.066.
        var start = new Vector3(0.9f, 0.9f, 0);
        float expected = 0.4f * MathF.Sqrt(2f) - 0.5f; // the centre comes within the radius of the edge at (0.5, 0.5)

        Assert.True(world.Physics().SphereCast(start, 0.5f, dir, out var hit));
        Assert.Same(cube, hit.Collider);
        Assert.Equal(expected, hit.Distance, 4);
        Assert.Equal(0.5f, hit.Point.X, 4);
        Assert.Equal(0.5f, hit.Point.Y, 4);
        Assert.Equal(-dir.X, hit.Normal.X, 4);

        Assert.True(cube.SphereCast(start, 0.5f, dir, out hit));
        Assert.Equal(expected, hit.Distance, 4);
        // A limit of 0.06 ends just short of the contact at 0.066.
        Assert.False(cube.SphereCast(start, 0.5f, dir, out _, maxDistance: 0.06f));
    }

    [Fact]
    public void Unlimited_ray_through_a_capsule_bounds_but_past_its_end_reports_nothing()
    {
        // bullets ask this way which units stand above a near miss
        var world = TestWorld.New();
        world.CreateObject("Lying").Add<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 4f; k.Direction = CapsuleAxis.X; });
        var physics = world.Physics();
        var below = new Vector3(1.9f, -5f, 0.45f); // inside the capsule's bounds, 0.6 m from its end

        Assert.Equal(0, physics.SphereCastAll(below, 0f, Vector3.UnitY, new RaycastHit[4], float.PositiveInfinity));
        Assert.Equal(0, physics.RaycastAll(below, Vector3.UnitY, new RaycastHit[4]));
        // The capsule's inner segment ends at x = 4 / 2 - 0.5 = 1.5. From x = 1.7 the ray passes
        // sqrt(0.2² + 0.45²) = 0.49 from that end, just within the radius of 0.5, whereas x = 1.9
        // gives 0.60. This shows the empty answers above come from the rounded end and not from a
        // ray that misses everything.
        Assert.Equal(1, physics.RaycastAll(below with { X = 1.7f }, Vector3.UnitY, new RaycastHit[4]));
    }

    [Fact]
    public void Sphere_cast_onto_a_slope_stops_when_the_sphere_touches_it()
    {
        var world = TestWorld.New();
        AddTerrain(world, (x, z) => 5f + x); // 45 degrees, rising towards +x
        var physics = world.Physics();

        // straight down over (0, 5, 0): the sphere touches the slope when its centre is r * sqrt(2) above it
        Assert.True(physics.SphereCast(new Vector3(0, 20, 0), 1f, -Vector3.UnitY, out var hit));
        Assert.Equal(15f - MathF.Sqrt(2f), hit.Distance, 3);
        // The distance is how far the centre travelled, so the centre stops at y = 20 - distance
        // and the contact lies one radius from it.
        Assert.Equal(1f, Vector3.Distance(new Vector3(0, 20 - hit.Distance, 0), hit.Point), 3);
        // The upward normal of a 45 degree slope is (-1, 1, 0) / sqrt(2), hence Y = 0.707.
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 3);
    }

    // ---- references ----

    private static Outcome RayOutcome(ExactShape x, D3 o, D3 d)
    {
        ExactHit? ray = x.Ray(o, d), plus, minus;
        if (x is ExactTerrain)
        {
            // the ground raised and lowered by the nudge
            var up = new D3(0, Nudge, 0);
            // Lowering the origin by the nudge is the same as raising the ground by it, and the
            // other way round below.
            plus = x.Ray(o - up, d);
            minus = x.Ray(o + up, d);
            double[] ts = new[] { plus, ray, minus }.Where(h => h is not null).Select(h => h!.Value.Distance).ToArray();
            if (ts.Length == 0) return Outcome.Miss;
            // A hit is demanded only when all three heights give one. If the ray just clears a
            // crest and only the raised ground stops it, the hit is optional and has no upper
            // bound, since the real ray may fly on to something much further away.
            return ts.Length == 3 ? new Outcome(true, true, ts.Min(), ts.Max()) : new Outcome(true, false, ts.Min(), double.PositiveInfinity);
        }
        // For solid shapes the ray is thickened to a radius of 0.1 mm. Where even that misses, the
        // engine must miss too; where it hits, its distance is the earliest one accepted.
        plus = x.Sweep(o, Nudge, d);
        if (plus is null) return Outcome.Miss;
        // A start within the nudge of the surface, on either side, may round to inside or outside,
        // so the hit is then not demanded.
        bool nearStart = (x.Contains(o) ? x.Depth(o) : x.Distance(o)) < Nudge;
        if (ray is not { } h) return new Outcome(true, false, plus.Value.Distance, double.PositiveInfinity);
        // Below 0.02 the ray runs within about 1.1 degrees of the surface. There a shift of 0.1 mm
        // moves the hit on a flat face by 5 mm or more, or loses it, so a miss is also accepted.
        bool clear = !nearStart && Math.Abs(D3.Dot(d, h.Normal)) >= 0.02;
        return new Outcome(true, clear, plus.Value.Distance, h.Distance);
    }

    private static Outcome SweepOutcome(ExactShape x, D3 o, double r, D3 d)
    {
        // Radius zero is handled apart because r - Nudge would be negative below. A point already
        // inside must report distance 0, unless it is shallower than the nudge and may count as
        // outside; from outside it is judged as a ray.
        if (r == 0)
        {
            if (x.Contains(o)) return x.Depth(o) >= Nudge ? new Outcome(true, true, 0, 0) : new Outcome(true, false, 0, double.PositiveInfinity);
            return RayOutcome(x, o, d);
        }
        var plus = x.Sweep(o, r + Nudge, d);
        if (plus is null) return Outcome.Miss;
        var minus = x.Sweep(o, r - Nudge, d);
        // The larger sphere touches first and the smaller one last, which gives the two ends of
        // the range. If only the larger touches, the cast is a graze: a hit is optional and its
        // distance open upwards.
        return new Outcome(true, minus is not null, plus.Value.Distance, minus?.Distance ?? double.PositiveInfinity);
    }

    /// <summary>
    /// Gives -1 for a collider that is not in the scene, which the callers record as a failure.
    /// </summary>
    private static int IndexOf(Scene scene, Collider? c) => scene.Shapes.FindIndex(s => s.Collider == c);

    private static void CheckClosest(List<string> failures, string label, Scene scene, Outcome[] expected, bool hit, in RaycastHit h, float maxT, bool sweep, Case c)
    {
        if (!hit)
        {
            for (int k = 0; k < expected.Length; k++)
                if (expected[k].MustHit) failures.Add($"{label}: missed {scene.Shapes[k].Collider.Name}, expected {expected[k]}");
            return;
        }
        int i = IndexOf(scene, h.Collider);
        if (i < 0) { failures.Add($"{label}: hit an unknown collider"); return; }
        // The limit itself gets no tolerance: a hit beyond maxT fails even when the range would
        // allow it.
        if (!expected[i].Allows(h.Distance) || h.Distance > maxT)
            failures.Add($"{label}: {h.Collider!.Name} at {h.Distance:0.#####}, expected {expected[i]}");
        // A nearer shape counts against the answer only if it had to be hit and even its latest
        // distance, plus the tolerance, lies before the reported one. Shapes that were merely
        // grazed may be passed over.
        for (int k = 0; k < expected.Length; k++)
            if (k != i && expected[k].MustHit && expected[k].Hi + Tolerance < h.Distance)
                failures.Add($"{label}: reported {h.Collider!.Name} at {h.Distance:0.#####} before {scene.Shapes[k].Collider.Name} at {expected[k]}");
        if (sweep)
        {
            // the reported point is on the shape and, when the sphere moved, where the sphere touches it
            var exact = scene.Shapes[i].Exact;
            var point = D3.From(h.Point);
            double off = exact.Distance(point);
            if (off > 2 * Tolerance) failures.Add($"{label}: point {point} is {off:0.#####} off the shape");
            double gap = (point - (c.Origin + c.Dir * h.Distance)).Length;
            // At distance 0 the sphere may already overlap the shape, so the point need not lie
            // one radius from the centre.
            if (h.Distance > 0 && Math.Abs(gap - c.Radius) > 2 * Tolerance) failures.Add($"{label}: point {point} is {gap:0.#####} from the sphere's centre");
        }
    }

    private static void CheckAll(List<string> failures, string label, Scene scene, Outcome[] expected, ReadOnlySpan<RaycastHit> hits, float maxT)
    {
        // Marks the shapes reported so far; it exposes duplicates in the loop and required shapes
        // left out after it.
        var seen = new bool[expected.Length];
        for (int j = 0; j < hits.Length; j++)
        {
            int i = IndexOf(scene, hits[j].Collider);
            if (i < 0) { failures.Add($"{label}: an unknown collider"); continue; }
            if (seen[i]) failures.Add($"{label}: {hits[j].Collider!.Name} twice");
            seen[i] = true;
            if (!expected[i].Allows(hits[j].Distance) || hits[j].Distance > maxT)
                failures.Add($"{label}: {hits[j].Collider!.Name} at {hits[j].Distance:0.#####}, expected {expected[i]}");
            // The engine's own distances are compared here, so the order must hold without
            // tolerance; equal distances pass.
            if (j > 0 && hits[j].Distance < hits[j - 1].Distance) failures.Add($"{label}: not nearest first");
        }
        for (int k = 0; k < expected.Length; k++)
            if (expected[k].MustHit && !seen[k]) failures.Add($"{label}: missed {scene.Shapes[k].Collider.Name}, expected {expected[k]}");
    }

    private static void CheckOverlap(List<string> failures, string label, Scene scene, Case c, ReadOnlySpan<Collider> found)
    {
        double last = -1;
        var seen = new bool[scene.Shapes.Count];
        foreach (var f in found)
        {
            int i = IndexOf(scene, f);
            if (i < 0) { failures.Add($"{label}: an unknown collider"); continue; }
            seen[i] = true;
            double dist = scene.Shapes[i].Exact.Distance(c.Origin);
            if (dist < last - Tolerance) failures.Add($"{label}: not nearest first");
            // Keeping the largest distance so far stops small steps back from adding up. With
            // 10.0, 9.5 and 8.9 mm, 8.9 is compared with 10.0 and fails, while neighbour by
            // neighbour each step would pass.
            last = Math.Max(last, dist);
        }
        for (int k = 0; k < seen.Length; k++)
        {
            var x = scene.Shapes[k].Exact;
            double dist = x.Distance(c.Origin);
            // The second half matters for radius 0, where no distance can be at or below -Nudge: a
            // point deep enough inside must still be found. Shapes whose surface is within the
            // nudge of the sphere's may be reported or left out.
            bool mustIn = dist <= c.Radius - Nudge || x.Contains(c.Origin) && x.Depth(c.Origin) > Nudge;
            bool mustOut = dist > c.Radius + Nudge;
            if (mustIn && !seen[k]) failures.Add($"{label}: left out {scene.Shapes[k].Collider.Name} at {dist:0.#####}");
            if (mustOut && seen[k]) failures.Add($"{label}: reported {scene.Shapes[k].Collider.Name} at {dist:0.#####}");
        }
    }

    private static void CheckClosestPoint(List<string> failures, string label, ExactShape x, D3 p, D3 q)
    {
        // A point inside is its own closest point. One shallower than the nudge falls through to
        // the distance check, which accepts it as either inside or on the surface.
        if (x.Contains(p) && x.Depth(p) > Nudge)
        {
            if ((q - p).Length > Tolerance) failures.Add($"{label}: {q} for a point inside");
            return;
        }
        // Compares distances and not positions, because several points of a shape can be equally
        // near. The point must also lie on the shape, or any point at the right distance would
        // pass.
        double expected = x.Distance(p), got = (q - p).Length;
        if (Math.Abs(got - expected) > Tolerance || x.Distance(q) > Tolerance)
            failures.Add($"{label}: {q} at {got:0.#####} ({x.Distance(q):0.#####} off the shape), nearest is {expected:0.#####} away");
    }

    // ---- scenes ----

    private static Scene Build(QueryScene which, Random rng)
    {
        var world = TestWorld.New();
        switch (which)
        {
            case QueryScene.Spheres:
            {
                var scene = new Scene { World = world, NextCase = NearShapes, Cases = 3000 };
                for (int i = 0; i < 3; i++)
                {
                    var c = RandomIn(rng, 3);
                    float radius = Range(rng, 0.3, 1.5);
                    var col = world.CreateObject($"Sphere {i}", c.ToFloat()).Add<SphereCollider>(s => s.Radius = radius);
                    // The reference takes its position back from the transform, so both sides work
                    // from the coordinates the engine holds.
                    scene.Shapes.Add((col, new ExactSphere(D3.From(col.Transform.Position), radius), c, radius));
                }
                return scene;
            }
            case QueryScene.Boxes:
            case QueryScene.RotatedBoxes:
            {
                var scene = new Scene { World = world, NextCase = NearBoxes, Cases = 3000 };
                for (int i = 0; i < 3; i++)
                {
                    // the first is the unit cube at the origin
                    var c = i == 0 ? default : RandomIn(rng, 3);
                    var size = i == 0 ? Vector3.One : new Vector3(Range(rng, 0.2, 3), Range(rng, 0.2, 3), Range(rng, 0.2, 3));
                    var rotation = which == QueryScene.RotatedBoxes
                        ? MathX.Euler(Range(rng, 0, 360), Range(rng, 0, 360), Range(rng, 0, 360))
                        : Quaternion.Identity;
                    var o = world.CreateObject($"Box {i}", c.ToFloat());
                    o.Transform.Rotation = rotation;
                    var col = o.Add<BoxCollider>(b => b.Size = size);
                    // The exact box takes half extents, while Size is the full diagonal, 1.73 for
                    // the unit cube.
                    scene.Shapes.Add((col, new ExactBox(D3.From(o.Transform.Position), o.Transform.Rotation, D3.From(size * 0.5f)), c, size.Length()));
                }
                return scene;
            }
            case QueryScene.Capsules:
            {
                var scene = new Scene { World = world, NextCase = NearShapes, Cases = 3000 };
                for (int i = 0; i < 3; i++)
                {
                    var c = RandomIn(rng, 3);
                    float radius = Range(rng, 0.2, 0.8), height = Range(rng, 0.3, 4);
                    var axis = (CapsuleAxis)rng.Next(3);
                    var o = world.CreateObject($"Capsule {i}", c.ToFloat());
                    o.Transform.Rotation = MathX.Euler(Range(rng, 0, 360), Range(rng, 0, 360), Range(rng, 0, 360));
                    var col = o.Add<CapsuleCollider>(k => { k.Radius = radius; k.Height = height; k.Direction = axis; });
                    // Height includes both round ends. For height 4 and radius 0.5 the segment
                    // reaches 1.5 each way; for height 0.3 and radius 0.8 it would be -0.65, so it
                    // is clamped to 0 and the capsule becomes a sphere.
                    float half = MathF.Max(0f, height / 2 - radius);
                    var dir = Vector3.Transform(axis == CapsuleAxis.X ? Vector3.UnitX : axis == CapsuleAxis.Y ? Vector3.UnitY : Vector3.UnitZ, o.Transform.Rotation);
                    var p = o.Transform.Position;
                    scene.Shapes.Add((col, new ExactCapsule(D3.From(p - dir * half), D3.From(p + dir * half), radius), c, height));
                }
                return scene;
            }
            case QueryScene.CreasedTerrain:
            {
                // heights f(x) + g(z) keep every cell flat; a trench and a ridge give steep creases
                var t = AddTerrain(world, (x, z) =>
                    6f + MathF.Sin(0.35f * x) + 1.2f * MathF.Cos(0.27f * z)
                    - (MathF.Abs(z - 5f) < 1.5f ? 2.5f : 0f)
                    + 1.5f * MathF.Max(0f, 1f - MathF.Abs(x + 10f) / 2f));
                var scene = new Scene { World = world, NextCase = OverTerrain, Cases = 600 };
                scene.Shapes.Add((t.GetComponent<TerrainCollider>()!, new ExactTerrain(t.Data), default, 64));
                return scene;
            }
            // Also catches any scene added to the enum without a case of its own.
            default:
            {
                // These products mix x and z, so a cell's four corners are in general not in one
                // plane. Only rays are checked here.
                var t = AddTerrain(world, (x, z) =>
                    5f + 2f * MathF.Sin(0.3f * x + 0.2f * z) * MathF.Cos(0.25f * z - 0.1f * x) + 0.8f * MathF.Sin(1.7f * x) * MathF.Sin(1.3f * z));
                var scene = new Scene { World = world, NextCase = OverTerrain, Cases = 1500, RaysOnly = true };
                scene.Shapes.Add((t.GetComponent<TerrainCollider>()!, new ExactTerrain(t.Data), default, 64));
                return scene;
            }
        }
    }

    /// <summary>
    /// Rounds to float, so values passed on to the engine and to the reference are the same number.
    /// </summary>
    private static float Range(Random rng, double lo, double hi) => (float)(lo + rng.NextDouble() * (hi - lo));

    private static D3 RandomIn(Random rng, double half) =>
        new(Range(rng, -half, half), Range(rng, -half, half), Range(rng, -half, half));

    /// <summary>
    /// Draws from a cube and keeps only points inside the unit ball, so that directions do not
    /// crowd towards the cube's corners. Very short vectors are drawn again, as dividing by them
    /// would magnify rounding.
    /// </summary>
    private static D3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = RandomIn(rng, 1);
            double l = v.Length;
            if (l > 0.05 && l <= 1) return v / l;
        }
    }

    /// <summary>
    /// One cast in five has radius 0. One in four is limited, to between 0 and 1.3 times the
    /// distance to the target, so some limits end before the target and others beyond it.
    /// </summary>
    private static (double Radius, double MaxDistance) SweepSize(Random rng, double reach) =>
        (rng.Next(5) == 0 ? 0 : Range(rng, 0.05, 1.0), rng.Next(4) == 0 ? Range(rng, 0, 1.3 * reach) : double.PositiveInfinity);

    /// <summary>
    /// The point lies in a cube around the chosen shape, with half side 0.6 * Size + 0.3: a sphere
    /// of radius 1 gives 0.9, so the point may be inside or outside it.
    /// </summary>
    private static D3 Around(Random rng, Scene scene, out (Collider Collider, ExactShape Exact, D3 Centre, double Size) shape)
    {
        shape = scene.Shapes[rng.Next(scene.Shapes.Count)];
        return shape.Centre + RandomIn(rng, shape.Size * 0.6 + 0.3);
    }

    /// <summary>Casts from near the shapes in any direction, from beside them towards them, and from far away.</summary>
    private static Case NearShapes(Random rng, Scene scene)
    {
        var target = Around(rng, scene, out var shape);
        int kind = rng.Next(3);
        D3 o, d;
        if (kind == 0)
        {
            o = target + RandomUnit(rng) * Range(rng, 0, 4);
            // Half of these casts head for the surroundings of a newly chosen shape, which often
            // lets the path cross others.
            d = rng.Next(2) == 0 ? RandomUnit(rng) : (Around(rng, scene, out _) - o).Normalized;
        }
        else if (kind == 1)
        {
            o = target + RandomUnit(rng) * Range(rng, 0.3, 2);
            d = (shape.Centre + RandomIn(rng, 0.6) - o).Normalized;
        }
        else
        {
            // A long approach makes float rounding in the engine weigh more than it does close by.
            o = target + RandomUnit(rng) * Range(rng, 60, 140);
            d = (target + RandomIn(rng, 1) - o).Normalized;
        }
        var (r, max) = SweepSize(rng, (target - o).Length);
        return new Case(o, d, r, max, kind == 0 ? "near" : kind == 1 ? "beside" : "far");
    }

    /// <summary>As <see cref="NearShapes"/>, with a share of starts just off a box's edges and corners.</summary>
    private static Case NearBoxes(Random rng, Scene scene)
    {
        // Two thirds of the cases are the general ones; the rest are built here.
        if (rng.Next(3) != 0) return NearShapes(rng, scene);
        var shape = scene.Shapes[rng.Next(scene.Shapes.Count)];
        var box = (BoxCollider)shape.Collider;
        var e = box.WorldHalfExtents;
        // two or three coordinates just past the faces: the region where the rounded edges and corners decide
        int inside = rng.Next(4) == 0 ? -1 : rng.Next(3);
        var local = new Vector3();
        for (int a = 0; a < 3; a++)
        {
            float ea = a == 0 ? e.X : a == 1 ? e.Y : e.Z;
            // With inside at -1, all three coordinates pass the faces and the start is off a
            // corner; otherwise one stays between its faces and the start is off an edge. For a
            // half extent of 0.5, an outer coordinate falls between 0.5 and 1.4 on either side.
            float v = a == inside ? Range(rng, -ea, ea) : (rng.Next(2) == 0 ? -1 : 1) * (ea + Range(rng, 0, 0.9));
            if (a == 0) local.X = v; else if (a == 1) local.Y = v; else local.Z = v;
        }
        // The offsets were chosen along the box's own axes, so they are rotated before the
        // position is added.
        var o = D3.From(box.Transform.Position + Vector3.Transform(local, box.Transform.Rotation));
        var d = rng.Next(3) == 0 ? RandomUnit(rng) : (shape.Centre + RandomIn(rng, 0.5) - o).Normalized;
        // Never 0, since a plain ray would not meet the rounded edges.
        double r = Range(rng, 0.2, 1.0);
        double max = rng.Next(4) == 0 ? Range(rng, 0, 2) : double.PositiveInfinity;
        return new Case(o, d, r, max, "edge");
    }

    private static Case OverTerrain(Random rng, Scene scene)
    {
        // Requires the terrain to be the first shape of the scene; Height then places targets
        // relative to the ground.
        var ground = (ExactTerrain)scene.Shapes[0].Exact;
        double x = Range(rng, -34, 34), z = Range(rng, -34, 34);
        // From half a metre below the ground to 3 m above it, so casts also start underneath.
        var target = new D3(x, ground.Height(x, z) + Range(rng, -0.5, 3), z);
        int kind = rng.Next(3);
        D3 o, d;
        if (kind == 0)
        {
            o = target + RandomUnit(rng) * Range(rng, 0, 5);
            d = RandomUnit(rng);
        }
        else if (kind == 1)
        {
            o = target + RandomUnit(rng) * Range(rng, 0.2, 3);
            double tx = x + Range(rng, -4, 4), tz = z + Range(rng, -4, 4);
            d = (new D3(tx, ground.Height(tx, tz), tz) - o).Normalized;
        }
        else
        {
            var away = RandomUnit(rng);
            // Turns steep downward directions upwards, keeping unit length. A far start is then at
            // most a fifth of its distance below the target: 20 m at 100 m, not 100.
            if (away.Y < -0.2) away = away.With(1, -away.Y);
            o = target + away * Range(rng, 60, 140);
            d = (target + RandomIn(rng, 1) - o).Normalized;
        }
        var (r, max) = SweepSize(rng, (target - o).Length);
        return new Case(o, d, r, max, kind == 0 ? "near" : kind == 1 ? "beside" : "far");
    }
}
