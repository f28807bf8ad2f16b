using System.Numerics;

namespace MapleLane.Engine.Physics;

/// <summary>
/// A box on its node, in the node's local units (<see cref="Offset"/> is the centre, <see cref="Size"/> the full size).
/// Its world box follows the node's world transform, rotation and negative scale included. Solid boxes answer queries;
/// triggers also report contacts (<see cref="Behaviour"/>'s area callbacks).
/// </summary>
public sealed class BoxCollider : Component
{
    static int nextId;

    Vec2 offset;
    Vec2 size = Vec2.One;
    bool isTrigger;

    // Registration and broad-phase state, kept by PhysicsWorld.
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal int Slot = -1;
    internal long RegisteredFrame;
    internal int QueryMark;
    internal int TriggerVersion;
    // What the last trigger pass saw, so that it only re-examines colliders that moved or changed.
    internal bool MovedSincePass;
    internal bool GridStale = true;
    internal bool LastTakes;
    internal int LastTriggerVersion;
    internal int LastLayer;
    internal int DirtyStamp;
    /// <summary>The open trigger contacts this collider takes part in (kept by the trigger pass).</summary>
    internal readonly List<TriggerContacts.Contact> Contacts = new();
    internal bool ShapeDirty = true;
    /// <summary>In the world's list of colliders whose box may have changed since the last sync.</summary>
    internal bool InTouched;
    /// <summary>In the world's list of colliders the next trigger pass examines.</summary>
    internal bool InPassList;
    internal bool InGrid;
    internal bool InLargeList;
    internal int CellX0, CellY0, CellX1, CellY1;
    internal float SourceM11, SourceM12, SourceM21, SourceM22, SourceM41, SourceM42, SourceM43;
    OrientedBox world;
    float worldZ;

    public Vec2 Offset
    {
        get => offset;
        set { offset = value; ShapeDirty = true; Touch(); }
    }

    public Vec2 Size
    {
        get => size;
        set { size = value; ShapeDirty = true; Touch(); }
    }

    /// <summary>A trigger reports the start and end of its overlaps; changing it ends the contacts it has.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            TriggerVersion++;
            if (Slot >= 0) Node.Context.Physics.MarkForPass(this);
        }
    }

    void Touch()
    {
        if (Slot >= 0) Node.Context.Physics.Touch(this);
    }

    protected override void OnEnabledChanged()
    {
        if (Slot >= 0) Node.Context.Physics.MarkForPass(this);
    }

    long bodyVersion = -1, dyingVersion = -1;
    RigidBody? body;
    bool dying;

    /// <summary>The nearest <see cref="RigidBody"/> on this node or above it; colliders of one body never report each other.</summary>
    public RigidBody? Body
    {
        get
        {
            if (!HasNode) return null;
            // Looked up again only after a change of parents or bodies somewhere in the scene.
            var version = Node.Context.HierarchyVersion;
            if (bodyVersion != version)
            {
                body = Node.GetInParent<RigidBody>();
                bodyVersion = version;
            }
            return body;
        }
    }

    /// <summary>This collider's node or one above it waits to be destroyed (kept until the next change of parents or fates).</summary>
    internal bool Dying
    {
        get
        {
            var version = Node.Context.HierarchyVersion;
            if (dyingVersion != version)
            {
                dying = PhysicsWorld.Dying(Node);
                dyingVersion = version;
            }
            return dying;
        }
    }

    /// <summary>The box in world space as of the last physics query or step (call <see cref="RefreshWorldBox"/> for now).</summary>
    public OrientedBox WorldBox => world;

    /// <summary>World z of the box's centre (smaller is nearer the viewer).</summary>
    public float WorldZ => worldZ;

    public Vec2 WorldCenter => world.Center;

    /// <summary>Recomputes the world box from the node's current transform.</summary>
    public OrientedBox RefreshWorldBox()
    {
        Update();
        return world;
    }

    /// <summary>True when the world point lies inside the box (edges included).</summary>
    public bool ContainsPoint(Vec2 point) => RefreshWorldBox().Contains(point);

    /// <summary>Updates the world box from the node; true when it changed (the grid and the trigger pass then take it up).</summary>
    internal bool Update()
    {
        var m = Node.WorldMatrix;
        if (!ShapeDirty && m.M11 == SourceM11 && m.M12 == SourceM12 && m.M21 == SourceM21 && m.M22 == SourceM22
            && m.M41 == SourceM41 && m.M42 == SourceM42)
        {
            if (m.M43 == SourceM43) return false;
            // Only the depth moved (the draw order was sorted again): the box on the plane, its grid cells and its
            // contacts are as they were.
            SourceM43 = m.M43;
            worldZ = Vector3.Transform(new Vec3(offset, 0), m).Z;
            return false;
        }
        ShapeDirty = false;
        MovedSincePass = true;
        GridStale = true;
        SourceM11 = m.M11; SourceM12 = m.M12; SourceM21 = m.M21; SourceM22 = m.M22;
        SourceM41 = m.M41; SourceM42 = m.M42; SourceM43 = m.M43;
        var axisX = new Vec2(m.M11, m.M12);
        var axisY = new Vec2(m.M21, m.M22);
        var c = Vector3.Transform(new Vec3(offset, 0), m);
        world = new OrientedBox(new Vec2(c.X, c.Y), axisX * (size.X * 0.5f), axisY * (size.Y * 0.5f));
        worldZ = c.Z;
        return true;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (BoxCollider)source;
        offset = s.offset;
        size = s.size;
        isTrigger = s.isTrigger;
    }
}
