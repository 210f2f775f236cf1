using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tanvale.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders touching, the lower serial first.</summary>
    internal readonly record struct TriggerPair(Collider A, Collider B)
    {
        public static TriggerPair Of(Collider x, Collider y) => x.Serial < y.Serial ? new(x, y) : new(y, x);
        public bool Has(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
    }

    HashSet<TriggerPair> _inside = new(), _now = new();
    readonly List<TriggerPair> _pendingLeft = new();
    readonly HashSet<TriggerPair> _undeliveredEnters = new();
    readonly List<(TriggerPair Pair, bool Entered)> _events = new();
    readonly List<IDynamicTreeProxy> _triggerQuery = new();

    /// <summary>Pairs currently inside each other (for tests and debugging).</summary>
    internal int TriggerPairCount => _inside.Count;

    /// <summary>A collider leaving the world reports "left" to everything it was inside, at the next trigger pass.</summary>
    void DropPairs(Collider c)
    {
        if (_inside.Count == 0) return;
        bool any = false;
        foreach (var p in _inside)
        {
            if (!p.Has(c)) continue;
            any = true;
            // An enter not yet told cancels out: neither side hears of the pair.
            if (!_undeliveredEnters.Remove(p)) _pendingLeft.Add(p);
        }
        if (any) _inside.RemoveWhere(p => p.Has(c));
    }

    /// <summary>Our own overlap pass: every trigger against the broad phase, then an exact test, so any body pairing reports.</summary>
    void TriggerPass()
    {
        _now.Clear();
        foreach (var t in _triggers)
        {
            var shape = t.Shape!;
            // The volume where its transform is now (its body may trail a step behind a moving parent).
            JQuaternion oriA = t.Transform.Rotation;
            JVector posA = t.Transform.Position;
            shape.CalculateBoundingBox(in oriA, in posA, out var box);
            _triggerQuery.Clear();
            _world.DynamicTree.Query(_triggerQuery, box);
            int layer = t.SceneObject.Layer;
            foreach (var proxy in _triggerQuery)
            {
                if (ReferenceEquals(proxy, shape) || proxy is not RigidBodyShape other) continue;
                var oc = ColliderOf(other);
                if (oc == null || oc == t || oc is TerrainCollider || !oc.IsActiveAndEnabled) continue;
                if (t.Owner != null && t.Owner == oc.Owner) continue;
                if (!LayersInteract(layer, oc.SceneObject.Layer)) continue;
                var pair = TriggerPair.Of(t, oc);
                if (_now.Contains(pair)) continue;
                JQuaternion oriB; JVector posB;
                if (oc.OwnBody != null) { oriB = oc.Transform.Rotation; posB = oc.Transform.Position; }
                else { var ob = other.RigidBody; oriB = ob.Orientation; posB = ob.Position; }
                if (NarrowPhase.Overlap(in shape, in other, in oriA, in oriB, in posA, in posB)) _now.Add(pair);
            }
        }
        _triggerQuery.Clear();

        _events.Clear();
        foreach (var p in _inside) if (!_now.Contains(p)) _events.Add((p, false));
        foreach (var p in _now) if (!_inside.Contains(p)) _events.Add((p, true));
        (_inside, _now) = (_now, _inside);
        if (_events.Count == 0 && _pendingLeft.Count == 0) return;

        // Callbacks may disable or destroy colliders; those report through _pendingLeft, drained here too.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (pair, entered) in events) if (entered) _undeliveredEnters.Add(pair);
        for (int round = 0; round < 16 && _pendingLeft.Count > 0; round++) DrainPendingLeft();
        foreach (var (pair, entered) in events)
        {
            if (entered && !_undeliveredEnters.Remove(pair)) continue;
            Notify(pair.A, pair.B, entered);
            Notify(pair.B, pair.A, entered);
            for (int round = 0; round < 16 && _pendingLeft.Count > 0; round++) DrainPendingLeft();
        }
    }

    void DrainPendingLeft()
    {
        var left = _pendingLeft.ToArray();
        _pendingLeft.Clear();
        foreach (var p in left)
        {
            Notify(p.A, p.B, false);
            Notify(p.B, p.A, false);
        }
    }

    /// <summary>Tells every component on the collider's object (and on its owning body's object) about the other collider.</summary>
    void Notify(Collider self, Collider other, bool entered)
    {
        NotifyObject(self.SceneObject, other, entered);
        var owner = self.Owner;
        if (owner != null && owner.SceneObject != self.SceneObject) NotifyObject(owner.SceneObject, other, entered);
    }

    void NotifyObject(SceneObject obj, Collider other, bool entered)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        int n = comps.Count;
        // A copy: callbacks may add or remove components, or notify again before we finish.
        var buffer = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) buffer[i] = comps[i];
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if ((c.Hooks & Component.HookMask.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                if (entered) c.TriggerEntered(other);
                else c.TriggerLeft(other);
            }
            catch (Exception ex) { Engine.Log.Exception(ex, c.ToString()); }
        }
        System.Buffers.ArrayPool<Component>.Shared.Return(buffer, clearArray: true);
    }
}
