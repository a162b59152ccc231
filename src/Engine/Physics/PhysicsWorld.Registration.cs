/*
 * Keeps the lists of colliders, triggers, movers and bodies in step with the tree as things join,
 * leave or change. Colliders store their own positions in these lists, so leaving is a swap with
 * the last entry instead of a search. Changes to a collider queue it as dirty; the next query
 * refreshes just the queue, while the first query after a new frame or fixed step goes through all
 * colliders.
 */
namespace Trenchline.Engine.Physics;

// Colliders and bodies joining and leaving, and keeping the tree current.
public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.System == this) return;
        c.System = this;
        _layoutVersion++;
        if (c is TerrainCollider terrain) _terrains.Add((terrain, terrain.Data, terrain.Data?.Version ?? 0));
        // A fresh id on each registration, so a pair key never matches one from an earlier stay in
        // this world.
        c.Id = ++_nextId;
        // Must come before the insert, which reads CachedBounds.
        c.ForceRefresh();
        c.Proxy = _tree.Insert(c.CachedBounds, c, LayerBit(c));
        c.Index = _all.Count;
        _all.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        c.Body = c.SceneObject.GetComponentInParent<RigidBody>();
        // A body that has not joined yet collects its colliders itself in RegisterBody.
        if (c.Body is { } b && b.System == this && !b.Colliders.Contains(c)) b.Colliders.Add(c);
        MarkMover(c);
        c.SceneObject.AddWatcher(c);
    }

    internal void MarkDirty(Collider c)
    {
        NoteChange(c);
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.System != this) return;
        _layoutVersion++;
        if (c is TerrainCollider) _terrains.RemoveAll(t => ReferenceEquals(t.Collider, c));
        c.SceneObject.RemoveWatcher(c);
        // Runs listeners while the collider is still registered. The last index is read only after
        // this, since listeners may change the list.
        EndContactsOf(c);
        _tree.Remove(c.Proxy);
        int last = _all.Count - 1;
        var moved = _all[last];
        // Swap removal: taking A out of A, B, C gives C, B, with C's Index now 0. When c is last
        // it simply replaces itself.
        _all[c.Index] = moved;
        moved.Index = c.Index;
        _all.RemoveAt(last);
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        if (c.MoverTicks > 0) { _movers.Remove(c); c.MoverTicks = 0; }
        c.Body?.Colliders.Remove(c);
        // Bodies may have been resting on a solid collider; a trigger holds nothing up.
        if (!c.IsTrigger) WakeBodiesNear(c.CachedBounds);
        c.Proxy = -1;
        c.Index = -1;
        c.System = null;
    }

    internal void RegisterBody(RigidBody b)
    {
        if (b.System == this) return;
        b.System = this;
        _bodies.Add(b);
        b.Colliders.Clear();
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
        {
            // Colliders under a nested body belong to that nearer body.
            if (c.SceneObject.GetComponentInParent<RigidBody>() != b) continue;
            c.Body = b;
            if (c.System == this) b.Colliders.Add(c);
        }
        b.SeenVersion = b.Transform.Version;
    }

    internal void UnregisterBody(RigidBody b)
    {
        if (b.System != this) return;
        EndCollisionsOf(b);
        _bodies.Remove(b);
        b.System = null;
        b.Colliders.Clear();
    }

    internal void OnBodyModeChanged(RigidBody b)
    {
        if (b.System == this && b.IsKinematic) EndCollisionsOf(b);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.System != this) return;
        _layoutVersion++;
        // Trigger pairs and collision touches follow different rules, so contacts of the old kind
        // end before the lists change.
        EndContactsOf(c);
        if (c.IsTrigger) AddTrigger(c);
        else if (c.TriggerIndex >= 0) RemoveTrigger(c);
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.System != this) return;
        NoteChange(c);
        MarkMover(c);
        MarkDirty(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[c.TriggerIndex] = moved;
        moved.TriggerIndex = c.TriggerIndex;
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    private void MarkMover(Collider c)
    {
        if (c.MoverTicks == 0) _movers.Add(c);
        // Three ticks keep a collider among the movers for a while after it stops: still syncs
        // take it to 2, then 1, and the third drops it.
        c.MoverTicks = 3;
    }

    // ---- keeping the tree current ----

    /// <summary>Brings every collider's place in the tree up to date now.</summary>
    public void SyncTransforms()
    {
        // Flags and queue are cleared together; a flag left set would make MarkDirty skip the
        // collider's next move.
        foreach (var d in _dirty) d.Dirty = false;
        _dirty.Clear();
        _movers.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); c.MoverTicks = 3; }
            else if (c.MoverTicks > 0) c.MoverTicks--;
            if (c.MoverTicks > 0) _movers.Add(c);
        }
        _syncStamp = Stamp;
    }

    /// <summary>
    /// Changes with each frame and each fixed step: frame 2 with 5 steps gives 2 * 16777216 + 5 =
    /// 33554437.
    /// </summary>
    private long Stamp => ((long)_world.Time.FrameCount << 24) + _fixedSteps;

    private void SyncForQuery()
    {
        if (_syncStamp != Stamp) { SyncTransforms(); return; }
        // only what moved since the last query: the cost follows the movement, not the number of movers
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            // It may have unregistered after being queued, and then has no place in the tree.
            if (c.System != this) continue;
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); MarkMover(c); }
        }
        _dirty.Clear();
    }
}
