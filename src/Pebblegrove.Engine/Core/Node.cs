/*
 * Keeps the object tree consistent: parent and child links, active state, attached behaviours and
 * the scene a node belongs to. SetActive and SetParent end in Refresh, which recomputes the cached
 * activity from the changed node downward and hands each behaviour to Runtime.RefreshBehaviour,
 * where waking, enabling and disabling happen. Changes that affect drawing also call
 * MarkDrawChanged, which climbs the parent links and so must run while they still lead to the
 * ancestors concerned. Destroy tears down the deepest nodes first and unlinks only the top one.
 */
namespace Pebblegrove.Engine.Core;

/// <summary>A named object in a tree, with a transform and behaviours.</summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached from this node's own flag and its parent's cached value, so an inactive parent
    /// switches off a child without changing the child's _activeSelf.
    /// </summary>
    private bool _activeInHierarchy = true;
    private Node? _parent;
    /// <summary>
    /// Held only by a parentless node; descendants reach their scene by climbing to it. A detached
    /// tree has null here, so it isn't live and its behaviours don't wake.
    /// </summary>
    internal Scene? RootScene;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // The transform must exist by now, because SetParent reads its world values. Passing false
        // keeps the local defaults relative to the new parent.
        if (parent != null) SetParent(parent, false);
    }

    public string Name { get; set; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    internal List<Node> ChildList => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public Transform Transform { get; }
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    public int ChildCount => _children.Count;

    /// <summary>
    /// Bumped on this node and every ancestor whenever something the interface draws changes here or below
    /// (activity, order, children, components, transform, a 2D property): the draw list copies the subtrees
    /// whose number stayed the same from its last build instead of walking them.
    /// </summary>
    internal int DrawVersion;

    internal void MarkDrawChanged()
    {
        for (var n = this; n != null; n = n._parent) n.DrawVersion++;
    }

    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n.RootScene;
        }
    }

    /// <summary>In a loaded scene: its behaviours wake and run.</summary>
    public bool IsLive => Scene is { IsLoaded: true };

    public Node GetChild(int index) => _children[index];

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        // The count is taken after the removal, so the highest index means the end: moving A in A,
        // B, C to int.MaxValue clamps to 2 and gives B, C, A. A negative index gives the front.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.MarkDrawChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "A//B" equals "A/B" and an empty path returns this node
            // itself.
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in node._children)
            {
                // The first child with the name is the only one followed; there is no return to a
                // later namesake if the rest of the path fails below it.
                if (c.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Node? FindDeep(string name)
    {
        // Each child is tested before its own subtree, and that subtree before the next sibling.
        // This node's own name isn't tested.
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        Attach(behaviour);
        return behaviour;
    }

    private void Attach(Behaviour b)
    {
        // A behaviour belongs to one node for good: nothing here clears the link, so it can't be
        // moved to another node.
        if (b.Node != null) throw new InvalidOperationException("behaviour already attached");
        b.Node = this;
        // looked up when the behaviour is made (a pool filled at load), not at its first wake in a frame
        b.Hooks = BehaviourHooks.For(b.GetType());
        _behaviours.Add(b);
        MarkDrawChanged();
        b.OnAttached();
        // On a live, active node this runs Awake and, if the behaviour is enabled, OnEnable before
        // AddComponent returns. Start waits in the runtime's queue.
        Runtime.RefreshBehaviour(b);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node makes its whole subtree inactive, so the search can stop here without
        // looking at the children.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this node and ignores active state.
        for (var n = this; n != null; n = n._parent)
        {
            var r = n.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    public void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var b in _behaviours)
        {
            if (b is T t) into.Add(t);
        }
        foreach (var c in _children) c.CollectComponents(into, includeInactive);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        MarkDrawChanged();
        Refresh();
    }

    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Climbs from the new parent to its root; meeting this node there would close a loop, and
        // every walk up the parent links would then run forever.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("a node cannot be its own ancestor");
        }
        // Read before the links change, since all three are worked out through the current parent
        // chain.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        // The old ancestors are marked while still linked; the call after the relinking marks the
        // new ones.
        _parent?.MarkDrawChanged();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkDrawChanged();
        // a root that gets a parent is no longer one of its scene's roots (unloading that scene must not take it)
        if (parent != null && RootScene != null)
        {
            RootScene.RemoveRoot(this);
            RootScene = null;
        }
        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            // Local scale is the world scale divided by the new parent's, axis by axis: world 2
            // under a parent of 4 gives 0.5. An axis where the parent's scale is 0 can't be
            // divided and takes the world scale as it is.
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                ps.X != 0f ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0f ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0f ? worldScale.Z / ps.Z : worldScale.Z);
        }
        // Needed when worldPositionStays is false: no setter has run then, and the cached world
        // matrix would still belong to the old parent.
        Transform.MarkDirty();
        Refresh();
    }

    /// <summary>Recomputes active-in-hierarchy for the subtree and brings every behaviour's life cycle up to date.</summary>
    internal void Refresh()
    {
        // The parent's cached value must already be current, which is why this node is settled
        // before the loop over its children.
        bool parentActive = _parent == null || _parent._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive && !IsDestroyed;
        // Indexed loops, because a waking behaviour may add components or children; a foreach
        // would throw on the changed list, while these also reach the additions.
        for (int i = 0; i < _behaviours.Count; i++) Runtime.RefreshBehaviour(_behaviours[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Must come before _parent is cleared, or the ancestors would not learn that their subtree
        // changed.
        MarkDrawChanged();
        DestroyTree();
        _parent?._children.Remove(this);
        _parent = null;
        if (RootScene != null)
        {
            RootScene.RemoveRoot(this);
            RootScene = null;
        }
    }

    private void DestroyTree()
    {
        // Children go before their parent, last child first. They keep their links to it, so their
        // OnDisable and OnDestroy hooks can still climb the tree.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var b in _behaviours) Runtime.DestroyBehaviour(b);
        Runtime.CurrentOrNull?.OnNodeDestroyed(this);
    }

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n != null; n = n._parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public override string ToString() => Name;
}
