using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Framework;

/// <summary>
/// The behaviour on the root of every interactive object of a place. It holds the save record, the object's place in
/// the tree of attached objects, its draw-order node, its contacts while dragged and its animation state, and it
/// defines the contract through which the place, the release resolution and other objects talk to any object.
/// The template's child "Model" carries the sprite and the box collider; anchors and platforms hang under it.
/// </summary>
public partial class BaseItem : Behaviour, IDepthItem
{
    public enum AttachType
    {
        None = 0,
        Place = 1,
        PlacePoint = 2,
        LeftHandTake = 3,
        RightHandTake = 4,
        Sit = 5,
        LieLeft = 6,
        LieRight = 7,
        PutHead = 8,
        PutFace = 9,
        PutBody = 10,
        Wear = 11,
        StackUp = 12,
        Pack = 13,
        LieCenter = 14,
        PutLeftHand = 15,
        PutRightHand = 16,
        PutLeftLeg = 17,
        PutRightLeg = 18,
        LieLeftPlace = 19,
    }

    public enum MoveAnimType { Static = 0, MoveToLocalPoint = 1, MoveToTransform = 2, FreeFall = 3, Bounce = 4, Slide = 5 }
    public enum ZoomAnimType { Static = 0, ZoomIn = 1, ZoomOut = 2 }
    public enum DragMoveAnimType { Static = 0, MoveUp = 1 }
    public enum RotateAnimType { Static = 0, Rotation = 1 }
    public enum MoveToTransType { None = 0, Hand = 1 }
    public enum ShaderType { Default = 0, Water = 1 }
    public enum ChildDoThingType { Eat = 0 }

    /// <summary>Local y under the place point of a host whose kind is a hanger.</summary>
    public const float COAT_HANGER_Y = -0.68f;
    public const float MAX_ZOOM_TIME = 0.14f;
    public const float DRAG_MOVE_UP_ANIM_TIME = 0.2f;

    public SceneNode? model;
    public ItemArchiveData? archiveData;
    /// <summary>Whether the save record lists the children; kinds that save their contents themselves clear it.</summary>
    public bool saveChildNodesData;
    public DepthSystem? depthSystem;
    public BaseItem? parentItem;
    public List<BaseItem> childItems;
    public AttachType attachType;
    public SceneNode? frontMask;
    public SceneNode? backMask;
    public bool isDestroy;
    /// <summary>Set while the place removes the object with its relations, so that it makes nothing new meanwhile.</summary>
    public bool isRemoving;
    public SpriteView[]? sprites;
    public AudioPlayer? audioPlayer;
    public float curModelOffsetX;
    public float targetModelOffsetX;
    public float curModelOffsetY;
    public float originalModelOffsetX;
    public float originalModelOffsetY;
    public float targetModelOffsetY;
    public MoveAnimType moveAnimType;
    public Vec2 tempPoint;
    public Vec2 moveEndPoint;
    public SceneNode? moveToTrans;
    public MoveToTransType moveToTransType;
    public bool needRebound;
    public float startMoveX;
    public float startMoveY;
    public float moveTime;
    public float accSpeed;
    public float accSpeedX;
    public float accSpeedY;
    public float moveYInitV;
    public float newX;
    public float newY;
    public int reboundNum;
    public bool isDown;
    public bool isArriveX;
    public bool isArriveY;
    public bool isSlideLeft;
    public bool isArrivePoint;
    public BaseItem? slideItem;
    /// <summary>Drag counter shared by all objects of the run; the newest drag is drawn nearest.</summary>
    public static int globalDragIndex
    {
        get => ItemContext.Current.globalDragIndex;
        set => ItemContext.Current.globalDragIndex = value;
    }
    public int dragIndex;
    public Vec2 dragDifVal;
    public float originalDifValX;
    public float originalDifValY;
    public Vec2 dragPosition;
    public SceneNode? dragEfc;
    public float dragEfcZ;
    /// <summary>0 plain, 1 in front of the object, 2 behind it.</summary>
    public int dragEfcSortType;
    public BoxCollider? coll;
    public bool isDrag;
    public List<ColliderData> itemColls;
    public List<ColliderData> itemCompColls;
    public List<ColliderData> platformColls;
    public List<BoxCollider> storageBoxColls;
    public ZoomAnimType zoomAnimType;
    public float zoomTime;
    public DragMoveAnimType dragMoveAnimType;
    public float dragMoveUpTime;
    public float dragMoveUpTimePercent;
    public Vec2 lastTouchPoint;
    public bool isInSBArea;
    public RotateAnimType rotateAnimType;
    public float curAngle;
    public float targetAngle;
    public bool forceStand;
    /// <summary>Ray directions of the place search, straight down first.</summary>
    public Vec2[] checkDirs;
    /// <summary>The children of "Model" whose names begin with "Platform"; null when the kind takes no objects.</summary>
    public List<SceneNode>? platforms;
    public bool inWater;
    public float floatValue;
    public float floatY;
    public float floatRange;
    public float waterHeight;
    public SceneNode? waterLine;
    public bool isMuteInWater;
    public bool isDiving;
    public bool isDivingFloat;
    public float touchDownTime;
    public long touchDownFrame = int.MinValue;
    public float lastTouchUpTime;
    public long lastTouchUpFrame = int.MinValue;
    public uint putParentItemIndex;
    public int putParentItemAttachType;
    public int putParentItemDepthType;

    public BaseItem()
    {
        saveChildNodesData = true;
        childItems = new List<BaseItem>();
        accSpeed = 30f;
        dragDifVal = Vec2.Zero;
        itemColls = new List<ColliderData>();
        itemCompColls = new List<ColliderData>();
        platformColls = new List<ColliderData>();
        storageBoxColls = new List<BoxCollider>();
        checkDirs =
        [
            new(0, -2), new(0, 2), new(-1, -2), new(1, -2), new(-1, 2), new(1, 2), new(-2, -2), new(2, -2),
            new(-2, 2), new(2, 2), new(-2, -1), new(2, -1), new(-2, 1), new(2, 1), new(-2, 0), new(2, 0),
        ];
    }

    /// <summary>The kind's configuration row, through the save record.</summary>
    public ItemData itemData => archiveData!.itemData;

    /// <summary>The kind's id for log lines, also before a record is bound.</summary>
    protected string KindId => archiveData?.itemData?.id ?? "?";

    /// <summary>On a node that is neither destroyed nor waiting for its end-of-frame destroy.</summary>
    public bool IsAlive => !IsDestroyed && Node.IsAlive;

    /// <summary>The framework's "exists" test: a live object.</summary>
    public static bool Exists(BaseItem? item) => item != null && item.IsAlive;

    // ---- draw-order item ----

    public SceneNode transform => Node;

    public float DepthY => archiveData?.y ?? 0f;

    // ---- initialisation (the contract's Init is with the other virtual operations) ----

    public void InitData(ItemArchiveData data)
    {
        archiveData = data;
        forceStand = data.forceStand;
        if (data.waterHeight != 0f || data.floatY != 0f)
        {
            waterHeight = data.waterHeight;
            floatY = data.floatY;
            floatValue = data.floatValue;
            floatRange = data.floatRange;
        }
    }

    public void InitPlatform()
    {
        if (model == null || archiveData == null) return;
        var d = itemData;
        if (d.canPlaceTypes is { Length: > 0 })
        {
            platforms = null;
            foreach (var child in model.Children)
            {
                if (!child.Name.StartsWith("Platform", StringComparison.Ordinal)) continue;
                child.Layer = LayerConst.PLATFORM_CHECK_AREA;
                (platforms ??= new List<SceneNode>()).Add(child);
                if (d.placeAttachType == GameConst.ATTACH_TYPE_NORMAL)
                    foreach (var surface in child.Children)
                        surface.Layer = LayerConst.PLATFORM;
            }
            if (platforms == null) ItemContext.Current.ErrorOnce("物件" + d.id + "未配置平台检测区域");
        }
        else if (d.lieType != 0)
        {
            var area = FindChild(model, "Platform");
            if (area != null) area.Layer = LayerConst.PLATFORM_CHECK_AREA;
            else ItemContext.Current.ErrorOnce("物件" + d.id + " 未配置Platform");
        }
    }

    /// <summary>A direct child by name, null when the node or the child is missing.</summary>
    protected static SceneNode? FindChild(SceneNode? parent, string name)
    {
        if (parent == null) return null;
        foreach (var c in parent.Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The sprite renderers under <paramref name="root"/> (its own first) whose nodes are active within it.</summary>
    static SpriteView[] CollectActiveSprites(SceneNode? root)
    {
        if (root == null) return [];
        var list = new List<SpriteView>();
        Collect(root, list);
        return list.ToArray();

        static void Collect(SceneNode n, List<SpriteView> into)
        {
            if (!n.ActiveSelf) return;
            foreach (var c in n.Components)
                if (c is SpriteView v) into.Add(v);
            foreach (var child in n.Children) Collect(child, into);
        }
    }

    public bool ChildsContainCharacter()
    {
        foreach (var c in childItems)
            if (c.itemData.scriptType == ItemScriptTypeConst.CHARACTER || c.ChildsContainCharacter()) return true;
        return false;
    }

    public bool IsStatic() => moveAnimType == MoveAnimType.Static;

    /// <summary>Collider width × height × the kind's scale; 0 without a collider.</summary>
    public float GetWeight()
    {
        if (coll == null || archiveData == null) return 0f;
        return coll.Size.X * coll.Size.Y * itemData.scale;
    }

    /// <summary>True when <paramref name="item"/> hangs anywhere below this object.</summary>
    public bool ContainsChild(BaseItem item)
    {
        foreach (var c in childItems)
            if (c == item || c.ContainsChild(item)) return true;
        return false;
    }

    bool HasChildAttachedAs(AttachType type)
    {
        foreach (var c in childItems)
            if (c.attachType == type) return true;
        return false;
    }

    /// <summary>"Platform/Point" under "Model"; "Model" (or the root) stands in, with a warning once per kind.</summary>
    public SceneNode GetPlacePoint()
    {
        var point = model?.Find("Platform/Point");
        if (point != null) return point;
        ItemContext.Current.WarnOnce("物件" + KindId + " 未配置PlacePoint");
        return model ?? Node;
    }

    // ---- scale and position ----

    public void ResetLocalScale() => SetLocalScale(Node.LocalScale);

    public void ResetChildScale()
    {
        foreach (var c in childItems) c.ResetLocalScale();
    }

    /// <summary>Sets the local scale with the x sign chosen by facing (dirX ≥ 0 is front) and the parent's mirroring.</summary>
    public void SetLocalScale(Vec3 v)
    {
        var front = archiveData == null || archiveData.dirX >= 0;
        var x = MathF.Abs(v.X);
        float sign;
        var parent = Node.Parent;
        if (parent != null)
        {
            if (attachType is AttachType.PutLeftHand or AttachType.PutRightHand) sign = 1f;
            else
            {
                var parentSign = parent.LossyScale.X < 0 ? -1f : 1f;
                sign = front ? parentSign : -parentSign;
            }
        }
        else
        {
            // Taking the sign from the object's own scale would keep a turned object turned when it faces front
            // again; without a parent the reference is an unmirrored root.
            sign = front ? 1f : -1f;
        }
        Node.LocalScale = new Vec3(x * sign, v.Y, v.Z);
    }

    public Vec3 GetLocalScale() => Node.LocalScale;

    public void SetPositionX(float x)
    {
        var p = GetPosition();
        SetPosition(x, p.Y, p.Z);
    }

    public Vec3 GetPosition() => IsDestroyed ? Vec3.Zero : Node.Position;

    public void SetCollilderTriggerEnabled(bool val)
    {
        if (coll != null) coll.IsTrigger = val;
    }

    public void SetPlatformColliderEnable(bool val)
    {
        if (platforms == null) return;
        foreach (var p in platforms)
        {
            var c = p.Get<BoxCollider>();
            if (c != null) c.Enabled = val;
        }
    }

    public override string ToString() => archiveData != null ? archiveData.index + "." + archiveData.itemData.id : GetType().Name;
}
