/*
 * Turns velocity, gravity and stored forces into new positions, and applies requested poses to
 * kinematic bodies. StepBodies sends each active body down one path: kinematic, asleep or dynamic.
 * A dynamic step shortens long moves with a sphere sweep, moves the body, then resolves overlaps
 * in up to four passes and hands the touches found to UpdateTouching. The scratch lists belong to
 * the world, not the body, so bodies must be stepped one after another, and _touchScratch must
 * stay intact until UpdateTouching and the sleep check have read it.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

// Rigid bodies: moving them each fixed step and pushing them out of what they touch.
public sealed partial class PhysicsWorld
{
    internal void WakeAllBodies()
    {
        foreach (var b in _bodies) if (b.IsSleeping) b.WakeUp();
    }

    /// <summary>
    /// Compares the box with cached bounds expanded by 0.1, without refreshing them; the first
    /// overlapping collider is enough to wake its body.
    /// </summary>
    private void WakeBodiesNear(in Aabb box)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsSleeping) continue;
            foreach (var c in b.Colliders)
                if (c.CachedBounds.Expanded(0.1f).Overlaps(box)) { b.WakeUp(); break; }
        }
    }

    private void StepBodies(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b.IsKinematic) { StepKinematic(b); continue; }
            if (b.IsSleeping)
            {
                // A version other than the one stored after the last dynamic step means the
                // transform has changed since, so the body is stepped again.
                if (b.Transform.Version == b.SeenVersion) continue;
                b.WakeUp(); // moved by code
            }
            StepDynamic(b, dt);
            b.SeenVersion = b.Transform.Version;
        }
    }

    private void StepKinematic(RigidBody b)
    {
        // A target is used once: clearing it leaves later steps without a move until a new one is
        // set.
        if (b.PendingPosition is { } p) { b.Transform.Position = p; b.PendingPosition = null; }
        if (b.PendingRotation is { } q) { b.Transform.Rotation = q; b.PendingRotation = null; }
        RefreshBody(b);
    }

    private void RefreshBody(RigidBody b)
    {
        foreach (var c in b.Colliders)
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); MarkMover(c); }
    }

    /// <summary>
    /// Dynamic bodies are stopped by static colliders and kinematic bodies, not by each other. A
    /// collider whose body is inactive counts as static, since AttachedRigidBody is then null.
    /// </summary>
    private bool IsObstacleFor(Collider c, RigidBody b, int layer)
    {
        if (c.IsTrigger) return false;
        var other = c.AttachedRigidBody;
        if (other == b) return false;
        if (other is not null && !other.IsKinematic) return false;
        return LayersCollide(layer, c.SceneObject.Layer);
    }

    private void StepDynamic(RigidBody b, float dt)
    {
        var tr = b.Transform;
        var v = b.Velocity;
        if (b.UseGravity) v += Gravity * dt;
        v += b.PendingForce * dt;
        b.PendingForce = Vector3.Zero;
        // Dividing by 1 + Drag * dt slows the body without reversing it: drag 2 at dt 0.02 keeps 1
        // / 1.04, about 96%.
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);

        int layer = b.SceneObject.Layer;
        var move = v * dt;

        // a fast body sweeps its core sphere so it cannot pass through thin walls in one step
        _spheres.Clear();
        foreach (var c in b.Colliders) if (!c.IsTrigger) { c.EnsureFresh(); c.ContactSpheres(_spheres); }
        if (_spheres.Count == 0) { tr.Position += move; b.SetVelocitySilently(v); return; }
        var core = _spheres[0];
        foreach (var s in _spheres) if (s.Radius > core.Radius) core = s;
        float dist = move.Length();
        // With a core radius of 0.5, only moves longer than 0.25 are swept. A hit cuts the move to
        // end 0.01 before contact but leaves v as it is.
        if (dist > core.Radius * 0.5f && dist > 1e-5f)
        {
            var dir = move / dist;
            var sweep = new BodySweep { World = this, Body = b, Layer = layer, Origin = core.Centre, Radius = core.Radius * 0.9f, Dir = dir, Best = float.PositiveInfinity };
            _tree.RayQuery(core.Centre, dir, dist, sweep.Radius, ref sweep);
            if (sweep.Best < dist) move = dir * MathF.Max(0f, sweep.Best - 0.01f);
        }

        tr.Position += move;
        if (w.LengthSquared() > 1e-8f)
        {
            float angle = w.Length() * dt;
            tr.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * tr.Rotation);
        }

        // Cleared once, not per pass, so a collider touched in an early pass stays listed after
        // the body is pushed clear of it.
        _touchScratch.Clear();
        for (int iteration = 0; iteration < 4; iteration++)
        {
            _spheres.Clear();
            _sphereOwners.Clear();
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger) continue;
                c.EnsureFresh();
                c.ContactSpheres(_spheres);
                while (_sphereOwners.Count < _spheres.Count) _sphereOwners.Add(c);
            }
            float deepest = 0f;
            Vector3 pushN = default;
            Collider? pushOther = null;
            for (int k = 0; k < _spheres.Count; k++)
            {
                var (centre, radius) = _spheres[k];
                _candidates.Clear();
                var collect = new Collect { Into = _candidates };
                _tree.Query(Aabb.FromCenter(centre, new Vector3(radius + 0.01f)), ref collect);
                foreach (var other in _candidates)
                {
                    if (!IsObstacleFor(other, b, layer)) continue;
                    other.EnsureFresh();
                    if (!other.SphereContact(centre, radius, out var normal, out float depth)) continue;
                    if (!ContainsTouch(_touchScratch, other)) _touchScratch.Add((other, _sphereOwners[k]));
                    // A pass resolves only the deepest overlap; the next one measures again,
                    // because a push can change the other overlaps.
                    if (depth > deepest) { deepest = depth; pushN = normal; pushOther = other; }
                }
            }
            if (pushOther is null) break;
            tr.Position += pushN * deepest;
            float vn = Vector3.Dot(v, pushN);
            if (vn < 0f)
            {
                var vt = v - pushN * vn;
                // slow touches do not bounce, so resting bodies settle instead of hopping
                float bounce = -vn > 1f ? b.Bounciness : 0f;
                // Example: v (3, -4, 0) on a floor with bounciness 0.5 and friction 0.25 gives dvn
                // 6, an upward speed of 2 and a friction cut of 1.5, so v becomes (1.5, 2, 0).
                float dvn = -vn * (1f + bounce);
                v = vt + pushN * (-vn * bounce);
                float vtLen = vt.Length();
                if (vtLen > 1e-6f)
                {
                    float cut = MathF.Min(vtLen, b.Friction * dvn);
                    v -= vt / vtLen * cut;
                }
                w *= 0.8f;
            }
        }

        b.SetVelocitySilently(v);
        b.AngularVelocity = w;
        RefreshBody(b);
        UpdateTouching(b, v);

        // Rest needs a touch as well as low speed, so a body at the top of its flight does not
        // fall asleep in mid-air.
        if (_touchScratch.Count > 0 && v.Length() < b.SleepSpeed)
        {
            b.RestTime += dt;
            if (b.RestTime >= 0.5f) b.Sleep();
        }
        else b.RestTime = 0f;
    }

    private struct BodySweep : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public RigidBody Body; public int Layer; public Vector3 Origin, Dir; public float Radius, Best;
        /// <summary>
        /// The returned value is the reach left to the query: a nearer hit shortens it to t, a
        /// skipped collider leaves it unchanged.
        /// </summary>
        public float Visit(Collider c, float maxT)
        {
            if (!World.IsObstacleFor(c, Body, Layer)) return maxT;
            c.EnsureFresh();
            if (c.OverlapsSphere(Origin, Radius)) return maxT; // already touching: the contact pass handles it
            if (c.SphereCastShape(Origin, Radius, Dir, maxT, out float t, out _, out _) && t < Best) { Best = t; return t; }
            return maxT;
        }
    }
}
