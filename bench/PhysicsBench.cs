/*
 * Times the physics world's queries and its fixed step against loops that ask every collider
 * directly. Run fills one world with random colliders, lets it step, then times each query twice
 * over the same prepared inputs, first through the physics world and then by the scan.
 * TriggerFrame then adds zones and moving units to that same world, so it has to follow the query
 * figures, which are meant for 1,000 colliders only, and come before the world is disposed.
 */
using System.Diagnostics;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace Trenchline.Bench;

/// <summary>
/// Physics queries among 1,000 colliders spread over a 200 m × 200 m field, each against the scan of
/// every collider that a world without a broad phase would make; and one fixed step of trigger contacts
/// with 300 moving units against the all-pairs scan.
/// </summary>
public sealed class PhysicsBench : IBenchGroup
{
    public string Name => "physics";

    /// <summary>
    /// Side of the square field in metres, centred on the origin, so positions run from -100 to 100
    /// on x and z.
    /// </summary>
    private const float Field = 200f;

    public void Run(BenchReport report)
    {
        // The log's minimum level is Warning, which keeps lesser messages from mixing with the
        // printed figures.
        var world = new World(new WorldOptions { Seed = 7, Log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning }) });
        world.Services.Install(new PhysicsWorld(world));
        var rng = new Random(7);
        var physics = world.Physics();
        var colliders = new List<Collider>();
        for (int i = 0; i < 1000; i++) colliders.Add(AddRandomCollider(world, rng, i));
        world.StepFrames(5); // a few frames settle the new colliders into the tree

        // rays a soldier asks: from chest height, level-ish, out to 60 m
        var rays = new (Vector3 Origin, Vector3 Dir)[4096];
        for (int i = 0; i < rays.Length; i++)
        {
            float a = (float)(rng.NextDouble() * Math.Tau);
            // The slight downward slope brings a ray from 1.2 m to ground height after about 60 m,
            // since 60 * 0.02 = 1.2, which is also the length of the query.
            rays[i] = (RandomPoint(rng, 1.2f), Vector3.Normalize(new Vector3(MathF.Sin(a), -0.02f, MathF.Cos(a))));
        }
        int r = 0;
        double treeRays = BenchReport.PerSecond(() =>
        {
            // The 4,096 inputs are a power of two, so & 4095 wraps the counter without a bounds
            // check of its own. The arrays and the masks must change together.
            var (o, d) = rays[r++ & 4095];
            physics.Raycast(o, d, out _, 60f);
        }, 1.0, 200);
        // The counter goes back to zero so that the scan takes the rays in the same order as the
        // timed query before it.
        r = 0;
        double scanRays = BenchReport.PerSecond(() =>
        {
            var (o, d) = rays[r++ & 4095];
            // The limit shrinks with each hit, so a later collider counts only if it is nearer,
            // and the loop ends with the closest distance.
            float best = 60f;
            foreach (var c in colliders)
                if (c.Raycast(o, d, out var h, best)) best = h.Distance;
        }, 1.0, 20);
        report.Figure("physics raycast (1000 colliders)", treeRays, "rays/s", scanRays);

        var centres = new Vector3[4096];
        for (int i = 0; i < centres.Length; i++) centres[i] = RandomPoint(rng, 0.5f);
        // Both sides write into this one array of 16, so neither allocates results while the clock
        // runs.
        var found = new Collider[16];
        int k = 0;
        double treeOverlaps = BenchReport.PerSecond(() => physics.OverlapSphere(centres[k++ & 4095], 5f, found), 1.0, 200);
        k = 0;
        double scanOverlaps = BenchReport.PerSecond(() =>
        {
            // Distances are compared squared, 25 being 5 * 5, which avoids a square root for each
            // collider. A full array stops the writes but not the loop, so the scan still visits
            // every collider.
            var c0 = centres[k++ & 4095];
            int n = 0;
            foreach (var c in colliders)
                if (Vector3.DistanceSquared(c.ClosestPoint(c0), c0) <= 25f && n < found.Length) found[n++] = c;
        }, 1.0, 20);
        report.Figure("physics overlap sphere r=5 m (1000 colliders)", treeOverlaps, "queries/s", scanOverlaps);

        var hits = new RaycastHit[16];
        k = 0;
        double sweeps = BenchReport.PerSecond(() =>
        {
            var (o, d) = rays[k++ & 4095];
            physics.SphereCast(o, 0.3f, d, out _, 30f);
        }, 1.0, 200);
        k = 0;
        double scanSweeps = BenchReport.PerSecond(() =>
        {
            var (o, d) = rays[k++ & 4095];
            float best = 30f;
            foreach (var c in colliders)
                if (c.SphereCast(o, 0.3f, d, out var h, best)) best = h.Distance;
        }, 1.0, 20);
        report.Figure("physics sphere cast r=0.3 m over 30 m (1000 colliders)", sweeps, "casts/s", scanSweeps);

        k = 0;
        // With a length of zero the sphere stays where it starts, so the direction has no distance
        // to act over and the call asks what the sphere touches in place.
        double zeroSweeps = BenchReport.PerSecond(() => physics.SphereCastAll(centres[k++ & 4095], 3f, Vector3.UnitY, hits, 0f), 1.0, 200);
        k = 0;
        double scanZero = BenchReport.PerSecond(() =>
        {
            var c0 = centres[k++ & 4095];
            int n = 0;
            foreach (var c in colliders)
                if (c.SphereCast(c0, 3f, Vector3.UnitY, out var h, 0f) && n < hits.Length) hits[n++] = h;
        }, 1.0, 20);
        report.Figure("physics zero-length sphere sweep r=3 m (1000 colliders)", zeroSweeps, "sweeps/s", scanZero);

        TriggerFrame(report, world, rng, colliders);
        world.Dispose();
    }

    /// <summary>
    /// Adds 100 rotated trigger boxes and 300 kinematic capsules to the world, then times the
    /// physics step alone. The baseline tests each trigger against the static colliders and the
    /// units, after the units have stopped moving.
    /// </summary>
    private static void TriggerFrame(BenchReport report, World world, Random rng, List<Collider> statics)
    {
        var physics = world.Physics();
        var triggers = new List<Collider>();
        for (int i = 0; i < 100; i++)
        {
            var o = world.CreateObject($"Zone {i}", RandomPoint(rng, 0.5f));
            o.Transform.Rotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
            triggers.Add(o.Add<BoxCollider>(b => { b.Size = new Vector3(3 + (float)rng.NextDouble() * 7, 1, 3 + (float)rng.NextDouble() * 7); b.IsTrigger = true; }));
        }
        var units = new List<(Transform T, Vector3 Velocity)>();
        var unitColliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"Unit {i}", RandomPoint(rng, 0.9f));
            o.Add<RigidBody>(b => b.IsKinematic = true);
            unitColliders.Add(o.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; }));
            float a = (float)(rng.NextDouble() * Math.Tau);
            // A random heading on the ground at 1.5 m/s, which is 3 cm for each step of 0.02 s.
            units.Add((o.Transform, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 1.5f));
        }
        const float dt = 0.02f;
        void MoveUnits()
        {
            for (int i = 0; i < units.Count; i++)
            {
                var (t, v) = units[i];
                var p = t.Position + v * dt;
                // A unit about to leave the field turns round and its move is worked out again
                // from the old position. At x = 99.99 with a speed of 1.5 the next x would be
                // 100.02, so the speed becomes -1.5 and x becomes 99.96. The tuple is a copy, so
                // the new velocity has to be written back to the list.
                if (MathF.Abs(p.X) > Field / 2 || MathF.Abs(p.Z) > Field / 2) { v = -v; units[i] = (t, v); p = t.Position + v * dt; }
                t.Position = p;
            }
        }
        // Twenty untimed steps come first, so the work of the new objects' first steps stays out
        // of the average.
        for (int i = 0; i < 20; i++) { MoveUnits(); physics.Step(dt); }

        // the step alone is timed, the units' own movement aside
        var sw = new Stopwatch();
        double stepTotal = 0;
        int steps = 0;
        var clock = Stopwatch.StartNew();
        // Two watches are at work: clock ends the loop after a second in total, while sw restarts
        // after the units have moved and so covers only the step.
        while (clock.Elapsed.TotalSeconds < 1.0) { MoveUnits(); sw.Restart(); physics.Step(dt); stepTotal += sw.Elapsed.TotalMilliseconds; steps++; }
        double treeMs = stepTotal / steps;

        var everything = new List<Collider>(statics);
        everything.AddRange(unitColliders);
        // One pass makes 100 * 1,300 = 130,000 bounds tests, and the exact shape test runs only
        // for pairs whose bounds overlap.
        double scanMs = BenchReport.Milliseconds(() =>
        {
            int contacts = 0;
            foreach (var t in triggers)
                foreach (var c in everything)
                    if (t.Bounds.Overlaps(c.Bounds) && PhysicsWorld.ShapesOverlap(t, c)) contacts++;
            // Using the count after the loops keeps the work from being discarded as having no
            // effect.
            GC.KeepAlive(contacts);
        }, 1.0);
        report.Figure("physics trigger step (300 moving units, 100 triggers, 1000 static)", treeMs, "ms/step", scanMs);
    }

    /// <summary>
    /// NextDouble lies in [0, 1), so x and z fall in [-100, 100) while the height is the caller's.
    /// </summary>
    private static Vector3 RandomPoint(Random rng, float y) =>
        new((float)(rng.NextDouble() - 0.5) * Field, y, (float)(rng.NextDouble() - 0.5) * Field);

    /// <summary>
    /// The index picks the shape in turn, giving 334 boxes, 333 spheres and 333 capsules out of
    /// 1,000. Each is raised by half its height so that it stands on y = 0: a box with s = 2 has
    /// its centre at y = 1.
    /// </summary>
    private static Collider AddRandomCollider(World world, Random rng, int i)
    {
        var o = world.CreateObject($"Thing {i}", RandomPoint(rng, 0f));
        o.Transform.Rotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
        float s = 0.5f + (float)rng.NextDouble() * 2.5f;
        switch (i % 3)
        {
            case 0:
                o.Transform.Position += new Vector3(0, s / 2, 0);
                return o.Add<BoxCollider>(b => b.Size = new Vector3(s, s, s * 1.5f));
            case 1:
                o.Transform.Position += new Vector3(0, s / 2, 0);
                return o.Add<SphereCollider>(c => c.Radius = s / 2);
            default:
                o.Transform.Position += new Vector3(0, 0.9f, 0);
                return o.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; });
        }
    }
}
