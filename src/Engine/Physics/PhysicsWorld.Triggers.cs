/*
 * Finds which colliders touch a trigger in each fixed step and turns the changes into Enter, Stay
 * and Exit calls. UpdateTriggers first stamps the overlapping pairs with the step number, then
 * reports ended and continuing pairs, then new ones. Listeners may disable or remove colliders
 * during these calls, which ends pairs at once through EndContactsOf. Ended pairs therefore stay
 * in the list, marked, until no dispatch is running and CompactPairs can move them to the pool.
 */
namespace Trenchline.Engine.Physics;

// Trigger contacts: finding them each step and telling the listeners.
public sealed partial class PhysicsWorld
{
    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int LastSeen;
        public bool Entered, Ended;
    }

    /// <summary>
    /// The smaller id goes in the high half, so both orders give one key: ids 3 and 7 give 3 *
    /// 4294967296 + 7 = 12884901895.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Does not check for a trigger; the caller guarantees one by looping over _triggers.
    /// </summary>
    private bool CanTouch(Collider a, Collider b)
    {
        if (a == b) return false;
        var ba = a.AttachedRigidBody; var bb = b.AttachedRigidBody;
        if (ba is null && bb is null) return false;
        if (ba is not null && ba == bb) return false;
        return LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    private void UpdateTriggers()
    {
        _step++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            _candidates.Clear();
            var v = new Collect { Into = _candidates };
            _tree.Query(t.CachedBounds, ref v);
            foreach (var c in _candidates)
            {
                // Also drops the trigger itself, which the tree returns too. A known pair that no
                // longer qualifies gets no new stamp and so ends below.
                if (!CanTouch(t, c)) continue;
                long key = PairKey(t, c);
                if (_pairIndex.TryGetValue(key, out var known))
                {
                    // Two triggers find each other, so the second one skips a pair already stamped
                    // in this step.
                    if (known.LastSeen == _step) continue;
                    c.EnsureFresh();
                    if (Overlap(t, c)) known.LastSeen = _step;
                    continue;
                }
                c.EnsureFresh();
                if (!Overlap(t, c)) continue;
                var p = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
                // Pooled pairs carry old values, so all fields are set again.
                p.A = t; p.B = c; p.Key = key; p.LastSeen = _step; p.Entered = false; p.Ended = false;
                _pairIndex[key] = p;
                _pairs.Add(p);
            }
        }

        // While this is above 0, CompactPairs does nothing, so the indices below stay valid. It is
        // a counter because EndContactsOf can run inside a listener call.
        _dispatching++;
        try
        {
            int count = _pairs.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Ended) continue;
                if (p.LastSeen != _step) { EndPair(p); continue; }
                if (!p.Entered) continue;
                Raise(p.A, p.B, TriggerCall.Stay);
                // The first side's listener may have ended the pair.
                if (!p.Ended) Raise(p.B, p.A, TriggerCall.Stay);
            }
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Ended || p.Entered) continue;
                // Set before the calls, so a pair ended by its own Enter listener still raises
                // Exit.
                p.Entered = true;
                Raise(p.A, p.B, TriggerCall.Enter);
                if (!p.Ended) Raise(p.B, p.A, TriggerCall.Enter);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void EndPair(TriggerPair p)
    {
        if (p.Ended) return;
        // Marked before the Exit calls, so ending it again from a listener does nothing.
        p.Ended = true;
        _pairIndex.Remove(p.Key);
        // A pair that was never announced ends silently.
        if (!p.Entered) return;
        Raise(p.A, p.B, TriggerCall.Exit);
        Raise(p.B, p.A, TriggerCall.Exit);
    }

    private void EndContactsOf(Collider c)
    {
        _dispatching++;
        try
        {
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (!p.Ended && (p.A == (object)c || p.B == (object)c)) EndPair(p);
            }
            foreach (var b in _bodies)
                for (int i = b.Touching.Count - 1; i >= 0; i--)
                    if (i < b.Touching.Count && (b.Touching[i].Other == (object)c || b.Touching[i].Own == (object)c))
                    {
                        var (other, own) = b.Touching[i];
                        b.Touching.RemoveAt(i);
                        RaiseCollision(own, other, default, default, default, enter: false);
                    }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void CompactPairs()
    {
        if (_dispatching > 0) return;
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            // Clearing the references keeps the pool from holding on to colliders.
            if (p.Ended) { p.A = p.B = null!; _pairPool.Push(p); continue; }
            // Packs the live pairs in place and keeps their order, on which the order of the calls
            // depends.
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private void Raise(Collider self, Collider other, TriggerCall call)
    {
        var obj = self.SceneObject;
        Notify(obj, other, call);
        var body = self.Body;
        // A body on the collider's own object is skipped, or its listeners would hear the call
        // twice.
        if (body is not null && !body.IsDestroyed && body.SceneObject != obj) Notify(body.SceneObject, other, call);
    }

    private void Notify(SceneObject obj, Collider other, TriggerCall call)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // Checked right before each call, so a component that an earlier listener switched off
            // or destroyed is passed over.
            if (comp is not ITriggerListener l || comp.IsDestroyed || !comp.Enabled) continue;
            try
            {
                if (call == TriggerCall.Enter) l.OnTriggerEnter(other);
                else if (call == TriggerCall.Stay) l.OnTriggerStay(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, $"OnTrigger{call} of {comp}");
            }
        }
    }
}
