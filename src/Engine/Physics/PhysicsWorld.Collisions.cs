/*
 * Turns the touches found in a dynamic step into enter and exit calls on the listeners of both
 * objects. UpdateTouching compares _touchScratch with the body's Touching list and raises exits
 * before enters; EndCollisionsOf raises an exit for each touch still listed. Both hold
 * _dispatching up during the calls and run CompactPairs after lowering it.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

// Collision contacts of dynamic bodies: enter and exit for their listeners.
public sealed partial class PhysicsWorld
{
    private static bool ContainsTouch(List<(Collider Other, Collider Own)> list, Collider other)
    {
        foreach (var t in list) if (t.Other == (object)other) return true;
        return false;
    }

    private void UpdateTouching(RigidBody b, Vector3 v)
    {
        _dispatching++;
        try
        {
            for (int i = b.Touching.Count - 1; i >= 0; i--)
            {
                // Listeners run inside this loop and may shorten the list, so the index is checked
                // again.
                if (i >= b.Touching.Count) continue;
                var t = b.Touching[i];
                if (ContainsTouch(_touchScratch, t.Other)) continue;
                // Removed before the call, so a nested run over the list does not raise the same
                // exit twice.
                b.Touching.RemoveAt(i);
                RaiseCollision(t.Own, t.Other, default, default, v, enter: false);
            }
            foreach (var t in _touchScratch)
            {
                if (ContainsTouch(b.Touching, t.Other)) continue;
                if (!LayersCollide(t.Own.SceneObject.Layer, t.Other.SceneObject.Layer)) continue;
                b.Touching.Add(t);
                var point = t.Other.ClosestPoint(t.Own.Bounds.Center);
                // A centre inside the other collider is its own closest point, which leaves no
                // direction; up is used then.
                var normal = MathX.SafeNormalize(t.Own.Bounds.Center - point, Vector3.UnitY);
                RaiseCollision(t.Own, t.Other, point, normal, v, enter: true);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void RaiseCollision(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relative, bool enter)
    {
        NotifyCollision(own.Owner, new Collision(own, other, point, normal, relative), enter);
        // The other side gets the mirrored view: colliders swapped, normal and velocity negated.
        NotifyCollision(other.Owner, new Collision(other, own, point, -normal, -relative), enter);
    }

    private void NotifyCollision(SceneObject obj, in Collision collision, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ICollisionListener l || comp.IsDestroyed || !comp.Enabled) continue;
            // Caught per listener, so one that throws does not keep the rest from being called.
            try
            {
                if (enter) l.OnCollisionEnter(collision);
                else l.OnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, $"OnCollision{(enter ? "Enter" : "Exit")} of {comp}");
            }
        }
    }

    private void EndCollisionsOf(RigidBody b)
    {
        _dispatching++;
        try
        {
            while (b.Touching.Count > 0)
            {
                var t = b.Touching[^1];
                b.Touching.RemoveAt(b.Touching.Count - 1);
                RaiseCollision(t.Own, t.Other, default, default, default, enter: false);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }
}
