using System.Numerics;

namespace MapleLane.Engine;

/// <summary>One object of the scene tree: name, hierarchy, transform, activity, layer and components.</summary>
public sealed class SceneNode
{
    readonly List<SceneNode> children = new();
    readonly List<Component> components = new();
    SceneNode? parent;
    Vec3 localPosition;
    Vec3 localEuler;
    Vec3 localScale = Vec3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;
    /// <summary>Colliders of this node registered with the physics world (told when the node moves or changes state).</summary>
    internal int ColliderCount;
    /// <summary>Where this node was put among its parent's children (it may have moved towards the front since).</summary>
    int siblingHint;

    public EngineContext Context { get; }
    internal bool IsRoot => parent == null;

    public SceneNode(string name = "Node") : this(name, EngineContext.Current, attachAsRoot: true) { }

    internal SceneNode(string name, EngineContext context, bool attachAsRoot)
    {
        Name = name;
        Context = context;
        activeInHierarchy = true;
        if (attachAsRoot)
            context.AddRoot(this);
    }

    public string Name { get; set; }
    public SceneNode? Parent => parent;
    public IReadOnlyList<SceneNode> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;
    public SceneNode GetChild(int index) => children[index];

    /// <summary>Physics and culling layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            if (layer == value) return;
            layer = value;
            if (ColliderCount > 0) Context.Physics.StateChanged(this);
        }
    }

    /// <summary>Destroyed for good (after the end of the frame for <see cref="World.Destroy(SceneNode?)"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>A destroy was requested and runs at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Neither destroyed nor waiting to be.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    // ---- activity ----

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        activeSelf = active;
        RefreshActive();
    }

    void RefreshActive()
    {
        var now = activeSelf && (parent == null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (ColliderCount > 0) Context.Physics.StateChanged(this);
        if (now)
            Context.OnNodeActivated(this);
        foreach (var c in children)
            c.RefreshActive();
    }

    // ---- hierarchy ----

    public void SetParent(SceneNode? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (IsDestroyed) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");
        Vec3 worldPos = default;
        float worldRot = 0;
        Vec3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = RotationZ;
            worldScale = LossyScale;
        }
        Context.HierarchyVersion++;
        if (parent != null) parent.RemoveChild(this);
        else Context.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.AddChild(this);
        else Context.AddRoot(this);
        MarkDirty();
        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vec3.One;
            localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            localEuler.Z = worldRot - (parent?.RotationZ ?? 0);
            MarkDirty();
            Position = worldPos;
        }
        RefreshActive();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The very same bits (a setter given what it holds changes nothing and marks nothing as moved).</summary>
    static bool Same(Vec3 a, Vec3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    void AddChild(SceneNode child)
    {
        child.siblingHint = children.Count;
        children.Add(child);
    }

    /// <summary>
    /// Takes a child out of the list by reference. Layers hold thousands of children: the search starts where the child
    /// was put and goes towards the front (taking out earlier siblings only moves it that way), then looks behind.
    /// </summary>
    void RemoveChild(SceneNode child)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
        var from = Math.Min(child.siblingHint, span.Length - 1);
        for (var i = from; i >= 0; i--)
            if (ReferenceEquals(span[i], child)) { children.RemoveAt(i); return; }
        for (var i = from + 1; i < span.Length; i++)
            if (ReferenceEquals(span[i], child)) { children.RemoveAt(i); return; }
    }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : Context.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : Context.RootList;
        list.Remove(this);
        siblingHint = Math.Clamp(index, 0, list.Count);
        list.Insert(siblingHint, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of exact names ("A/B/C"); null when any step is missing.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneNode? next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant of that name, depth first.</summary>
    public SceneNode? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(SceneNode ancestor)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- components ----

    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public void AddComponent(Component c)
    {
        if (c.HasNode) throw new InvalidOperationException("component already belongs to a node");
        c.Attach(this);
        components.Add(c);
        CountListener(c, 1);
        Context.OnComponentAdded(c);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    /// <summary>Components of T on this node and below, pre-order, self first.</summary>
    public List<T> GetInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var ch in children)
            ch.CollectInChildren(into, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.parent)
        {
            var c = p.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Behaviours here that listen to trigger contacts; none means a contact has nobody to tell on this node.</summary>
    internal int AreaListeners { get; private set; }

    void CountListener(Component c, int delta)
    {
        if (c is Behaviour b && (b.Hooks & BehaviourHooks.Area) != 0) AreaListeners += delta;
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c)) CountListener(c, -1);
        if (c is Physics.RigidBody) Context.HierarchyVersion++;
    }

    // ---- transform ----

    public Vec3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (z turns in the picture plane).</summary>
    public Vec3 LocalEuler
    {
        get => localEuler;
        set
        {
            if (Same(localEuler, value)) return;
            localEuler = value;
            MarkDirty();
        }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            const float d2r = MathF.PI / 180f;
            return Matrix4x4.CreateScale(localScale)
                 * Matrix4x4.CreateRotationZ(localEuler.Z * d2r)
                 * Matrix4x4.CreateRotationX(localEuler.X * d2r)
                 * Matrix4x4.CreateRotationY(localEuler.Y * d2r)
                 * Matrix4x4.CreateTranslation(localPosition);
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vec3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = Matrix4x4.Invert(parent.WorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    /// <summary>World angle in the picture plane: the sum of the local z angles up the tree.</summary>
    public float RotationZ
    {
        get => localEuler.Z + (parent?.RotationZ ?? 0);
        set => LocalEuler = new Vec3(localEuler.X, localEuler.Y, value - (parent?.RotationZ ?? 0));
    }

    public Vec3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vec2 TransformPoint(Vec2 local) => Vec3ToVec2(Vector3.Transform(new Vec3(local, 0), WorldMatrix));
    public Vec3 TransformPoint(Vec3 local) => Vector3.Transform(local, WorldMatrix);

    public Vec2 InverseTransformPoint(Vec2 worldPoint) => Vec3ToVec2(InverseTransformPoint(new Vec3(worldPoint, Position.Z)));

    public Vec3 InverseTransformPoint(Vec3 worldPoint) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(worldPoint, inv) : worldPoint - Position;

    static Vec2 Vec3ToVec2(Vec3 v) => new(v.X, v.Y);

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (ColliderCount > 0) Context.Physics.Moved(this);
        foreach (var c in children) c.MarkDirty();
    }

    // ---- copy and destroy ----

    /// <summary>Deep copy of this node, its descendants and their components, placed under <paramref name="newParent"/> (or at the root).</summary>
    public SceneNode Instantiate(SceneNode? newParent = null)
    {
        var created = new List<Component>();
        var copy = CopyTree(newParent, created);
        foreach (var c in created)
            Context.OnComponentAdded(c);
        return copy;
    }

    SceneNode CopyTree(SceneNode? newParent, List<Component> created)
    {
        var copy = new SceneNode(Name, Context, attachAsRoot: false)
        {
            localPosition = localPosition,
            localEuler = localEuler,
            localScale = localScale,
            activeSelf = activeSelf,
            layer = layer,
        };
        copy.parent = newParent;
        if (newParent != null) newParent.AddChild(copy);
        else Context.AddRoot(copy);
        copy.activeInHierarchy = activeSelf && (newParent == null || newParent.activeInHierarchy);
        foreach (var c in components)
        {
            var cc = c.CloneComponent();
            cc.Attach(copy);
            copy.components.Add(cc);
            copy.CountListener(cc, 1);
            created.Add(cc);
        }
        foreach (var ch in children)
            ch.CopyTree(copy, created);
        return copy;
    }

    // ---- prototypes (loaded templates) ----

    /// <summary>A node outside the scene, as loaded templates are kept: never active in the hierarchy, its components unregistered.</summary>
    internal static SceneNode CreatePrototype(string name, EngineContext context, bool activeSelf)
    {
        var n = new SceneNode(name, context, attachAsRoot: false) { activeSelf = activeSelf };
        n.activeInHierarchy = false;
        return n;
    }

    internal void AddPrototypeChild(SceneNode child)
    {
        child.parent = this;
        child.activeInHierarchy = false;
        AddChild(child);
    }

    internal void AddPrototypeComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        CountListener(c, 1);
    }

    internal void SetPrototypeTransform(Vec3 position, Vec3 euler, Vec3 scale, int nodeLayer)
    {
        localPosition = position;
        localEuler = euler;
        localScale = scale;
        layer = nodeLayer;
        worldDirty = true;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Context.HierarchyVersion++;
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].DestroyNow();
        foreach (var c in components)
            Context.OnComponentDestroyed(c);
        IsDestroyed = true;
        IsDestroyPending = false;
        if (parent != null) parent.RemoveChild(this);
        else Context.RemoveRoot(this);
        parent = null;
    }

    /// <summary>Tells the physics world about the colliders of this node and its descendants (a destroy was requested).</summary>
    internal void TellPhysicsBelow()
    {
        if (ColliderCount > 0) Context.Physics.StateChanged(this);
        foreach (var c in children) c.TellPhysicsBelow();
    }

    public override string ToString() => Name;

    /// <summary>The path from the root, for log lines.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;
}
