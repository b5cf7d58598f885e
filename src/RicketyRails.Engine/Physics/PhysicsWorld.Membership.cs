namespace RicketyRails.Engine;

/// <summary>Which colliders and bodies take part, and which body each collider rides on.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest body in the simulation on the collider's object or an ancestor (any body when the collider is not simulated).</summary>
    internal static Rigidbody? FindBody(Collider c, PhysicsWorld? world)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (world is null ? rb.enabled : rb.world == world)) return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.physicsId = _nextId++;
        c.tf = c.transform;
        c.KeepShapeFields();
        c.RefreshShape();
        Attach(c, FindBody(c, this));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        _contacts.Purge(c);
        Detach(c);
        c.world = null;
        c.body = null;
    }

    void Attach(Collider c, Rigidbody? body)
    {
        c.body = body;
        if (body is null)
        {
            c.listIndex = _statics.Count;
            _statics.Add(c);
            _grid.Insert(c, SettingUp);
            c.tf!.staticColliders++;
            // Code often adds a collider and then sets its size: look again at the next step.
            _freshStatics.Add(c);
        }
        else
        {
            body.colliders.Add(c);
            body.MarkMassDirty();
            _movers.Add(c);
        }
    }

    void Detach(Collider c)
    {
        if (c.body is null)
        {
            _grid.Remove(c);
            c.tf!.staticColliders--;
            int last = _statics.Count - 1;
            var moved = _statics[last];
            _statics[c.listIndex] = moved;
            moved.listIndex = c.listIndex;
            _statics.RemoveAt(last);
            c.listIndex = -1;
        }
        else
        {
            c.body.colliders.Remove(c);
            c.body.MarkMassDirty();
            _movers.Remove(c);
        }
    }

    void Reattach(Collider c)
    {
        var body = FindBody(c, this);
        if (body == c.body) return;
        Detach(c);
        c.RefreshShape();
        Attach(c, body);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world is not null) return;
        b.world = this;
        _bodies.Add(b);
        ReattachTree(b.gameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        b.world = null;
        _bodies.Remove(b);
        while (b.colliders.Count > 0)
        {
            int before = b.colliders.Count;
            Reattach(b.colliders[^1]);
            if (b.colliders.Count == before) b.colliders.RemoveAt(before - 1);
        }
    }

    /// <summary>An object changed parent: its colliders may now belong to another body.</summary>
    internal void OnHierarchyChanged(GameObject go) => ReattachTree(go);

    void ReattachTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.world == this) Reattach(c);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) ReattachTree(children[i].gameObject);
    }

    /// <summary>A transform carrying static colliders was moved (or a parent of it was).</summary>
    internal void OnStaticMoved(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.world != this || c.body is not null || c.queued) continue;
            c.queued = true;
            _movedStatics.Add(c);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Collider col) RemoveCollider(col);
        else if (c is Rigidbody rb) RemoveBody(rb);
    }
}
