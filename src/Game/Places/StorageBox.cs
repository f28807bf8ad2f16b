/*
 * Loads the drawer's node tree, keeps the list of characters stacked in it and works out where
 * they stand and how far the column may scroll. Init starts the load, and OnResourceLoadComplete
 * fills the node fields; until then the later calls find null and skip their node work. After a
 * place load InitStorageBoxItems rebuilds the list, and AddItem and RemoveItem then change it one
 * by one. All three set boxHeight first, since UpdateStorageBoxItemPosition derives from it the
 * positions and the scroll limits that CalBoxMoveY and CalBoxStaticY clamp to.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Places;

/// <summary>
/// The character drawer at the right edge of the view: its template (floor with the scrolling column, the open button),
/// the stack of characters in it and the button's wiggle. Fires "load.load_complete" once the template is in place,
/// "load.load_error" when it cannot be loaded.
/// </summary>
public sealed class StorageBox : EventObject
{
    public const float CHARACTER_GAP = 0.4f;
    public const float EXTEND_HEIGHT = 3f;
    public const string BUNDLE = "prefabs/map/storagebox";
    public const string ASSET = "storagebox.prefab";
    /// <summary>Standing height of an object in the stack that is no person.</summary>
    public const float DEFAULT_CHARACTER_HEIGHT = CharacterItem.CHARACTER_HEIGHT;

    public SceneNode? storageBox;
    public SceneNode? floor;
    public BoxCollider? floorColl;
    public SceneNode? box;
    public SceneNode? itemTrans;
    public SceneNode? btnTrans;
    public SceneNode? btn;
    public FrameAnimation? btnAnim;
    public float difValX;
    public float screenHalfWidth;
    public float screenHeight;
    /// <summary>
    /// Sum of each stacked character's height plus one CHARACTER_GAP, the last one's included; the
    /// limits and the start and end values below are derived from it.
    /// </summary>
    public float boxHeight;
    public float boxStaticMinY;
    public float boxStaticMaxY;
    public float boxMoveMinY;
    public float boxMoveMaxY;
    public float itemStartY;
    public float itemEndBoxY;
    public readonly List<BaseItem> items = new();
    public bool isOpen;
    /// <summary>
    /// Seconds since the drawer was last opened or closed, counted only while it is closed and only
    /// up to about 5. The wiggle does not reset it, so the rest comes once per closing.
    /// </summary>
    public float waitTimer;
    public float animTimer;

    ResourceLoader? loader;

    public StorageBox() : base(nameof(StorageBox))
    {
        screenHeight = 10.24f;
    }

    public override void Init()
    {
        loader = new ResourceLoader(BUNDLE, ASSET, dontDestroySprite: false);
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnResourceLoadComplete));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnResourceLoadError));
        loader.Load();
    }

    public void OnResourceLoadComplete(BaseEvent evt)
    {
        var l = evt.sender as ResourceLoader;
        if (l != loader || IsEventObjectDestroyed)
        {
            // A completion from a loader that is no longer the current one, or one that arrives
            // after Destroy, has no taker, so the loader is destroyed here and no event fires.
            l?.Destroy();
            return;
        }
        loader = null;
        var template = l?.resource as SceneNode;
        var inst = template?.Instantiate();
        l?.Destroy();
        if (inst == null)
        {
            Fail("its template is not a node tree");
            return;
        }
        inst.Name = "StorageBox";
        inst.Position = new Vec3(0, 0, -1);
        // Stored before the child checks, so that Fail, through Clear, can destroy an instance
        // whose template turns out incomplete.
        storageBox = inst;
        floor = Map.Child(inst, "Floor");
        box = floor?.Find("Anchor/Box");
        itemTrans = Map.Child(box, "Item");
        btnTrans = Map.Child(inst, "Btn");
        btn = Map.Child(btnTrans, "Open");
        if (floor == null || itemTrans == null || btn == null)
        {
            Fail("its template lacks \"Floor\", \"Floor/Anchor/Box/Item\" or \"Btn/Open\"");
            return;
        }
        ZKTransform.SetLocalZ(itemTrans, -0.1f);
        floorColl = floor.Get<BoxCollider>();
        if (floorColl != null) floorColl.Enabled = false;
        btnAnim = btn.Get<FrameAnimation>();
        Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    void OnResourceLoadError(BaseEvent evt)
    {
        if (evt.sender != loader) return;
        loader = null;
        Fail("its bundle did not load");
    }

    void Fail(string why)
    {
        EngineContext.Current.Logger.Error($"the character drawer ({BUNDLE}) could not be loaded: {why}");
        // Cleared before the event goes out, so listeners of LOAD_ERROR find no half-filled
        // drawer.
        Clear();
        Fire(new BaseEvent(LoadEvent.LOAD_ERROR, why));
    }

    /// <summary>Places the drawer for camera x: at the view's right edge when closed, 2 units further in when open.</summary>
    public void SetPositionX(float x)
    {
        if (storageBox == null) return;
        var p = storageBox.Position;
        storageBox.Position = new Vec3(screenHalfWidth + x - difValX, p.Y, p.Z);
    }

    public void SetScreenWidth(float halfWidth) => screenHalfWidth = halfWidth;

    public void IsOpen(bool val)
    {
        // The node's name carries the state: it is looked up as "Open" at load and renamed here,
        // while btn keeps pointing at the same node.
        if (btn != null) btn.Name = val ? "Close" : "Open";
        if (btnAnim != null)
        {
            if (val) btnAnim.Play(false);
            else btnAnim.PlayReversed();
        }
        isOpen = val;
        // Starts the closed rest from zero; together with the rotation reset below, opening in
        // mid-swing leaves no tilt behind.
        waitTimer = animTimer = 0;
        if (btn != null) btn.LocalEuler = Vec3.Zero;
    }

    /// <summary>The button's wiggle while the drawer is closed: rest 5 s, then 4 s still and 2 s of two swings, over and over.</summary>
    public void LatedUpdate()
    {
        if (isOpen || btn == null) return;
        var dt = EngineContext.Current.Clock.FrameTime;
        if (waitTimer < 5f)
        {
            waitTimer += dt;
            return;
        }
        // Runs at 4 units a second: past 16, after 4 s, the swing starts, and past 24, after 6 s,
        // the count starts over. waitTimer stays at 5 or more, so the cycle repeats without
        // another rest.
        animTimer += 4f * dt;
        if (animTimer > 16f) btn.LocalEuler = new Vec3(0, 0, 5f * MathUtil.GetCurveValue(animTimer));
        if (animTimer > 24f)
        {
            animTimer = 0;
            btn.LocalEuler = Vec3.Zero;
        }
    }

    public static float CharacterHeight(BaseItem item) => item is CharacterItem c ? c.characterHeight : DEFAULT_CHARACTER_HEIGHT;

    /// <summary>
    /// Goes by the script type in the archive data, not by the class; a null item or missing
    /// archive data compares as false.
    /// </summary>
    static bool IsCharacter(BaseItem? item) => item?.archiveData?.itemData.scriptType == ItemScriptTypeConst.CHARACTER;

    /// <summary>Collects the characters of the drawer after a place load, stacks them and closes the drawer.</summary>
    public void InitStorageBoxItems()
    {
        items.Clear();
        boxHeight = 0;
        if (itemTrans != null)
            foreach (var c in itemTrans.Children)
            {
                var item = c.Get<BaseItem>();
                if (!IsCharacter(item) || !item!.IsAlive) continue;
                items.Add(item);
                boxHeight += CharacterHeight(item) + CHARACTER_GAP;
            }
        SortItemsByY();
        // True places the characters at once, while AddItem and RemoveItem pass false and let them
        // move to their places.
        UpdateStorageBoxItemPosition(true, null);
        SetFloorVisible(false);
    }

    public void SortItemsByY()
    {
        for (var i = 0; i < items.Count; i++)
            for (var j = 0; j < items.Count - 1 - i; j++)
                if (items[j].Node.Position.Y > items[j + 1].Node.Position.Y)
                    (items[j], items[j + 1]) = (items[j + 1], items[j]);
    }

    public void UpdateStorageBoxItemPosition(bool needUpdatePosition, BaseItem? newItem)
    {
        itemStartY = -boxHeight / 2f;
        itemEndBoxY = boxHeight / 2f;
        if (boxHeight <= screenHeight)
        {
            boxStaticMinY = boxStaticMaxY = 0;
            boxMoveMinY = -EXTEND_HEIGHT;
            boxMoveMaxY = EXTEND_HEIGHT;
        }
        else
        {
            // Half of the part that does not fit the view. A column of 12.24 against a view of
            // 10.24 gives c = 1, so it may rest from -1 to 1 and move from -4 to 4.
            var c = (boxHeight - screenHeight) / 2f;
            boxStaticMinY = -c;
            boxStaticMaxY = c;
            boxMoveMinY = -(c + EXTEND_HEIGHT);
            boxMoveMaxY = c + EXTEND_HEIGHT;
        }
        var y = itemStartY;
        foreach (var item in items)
        {
            if (needUpdatePosition) item.SetLocalPosition(0, y);
            else item.MoveToLocalPosition(new Vec2(0, y));
            y += CharacterHeight(item) + CHARACTER_GAP;
        }
    }

    /// <summary>The column's height from the people's current heights (a hat put on in the place makes one taller).</summary>
    float StackHeight()
    {
        var h = 0f;
        foreach (var i in items) h += CharacterHeight(i) + CHARACTER_GAP;
        return h;
    }

    public void SetFloorVisible(bool val) => floor?.SetActive(val);

    public void SetFloorColliderEnabled(bool val)
    {
        if (floorColl != null) floorColl.Enabled = val;
    }

    public void AddItem(BaseItem item)
    {
        if (!IsCharacter(item)) return;
        if (!items.Contains(item))
        {
            items.Add(item);
            SortItemsByY();
        }
        boxHeight = StackHeight();
        UpdateStorageBoxItemPosition(false, item);
    }

    public void RemoveItem(BaseItem item, bool needUpdateBox)
    {
        if (!items.Remove(item)) return;
        boxHeight = StackHeight();
        // Without this update boxHeight is already new, but positions and scroll limits stay as
        // they were until the next layout.
        if (needUpdateBox) UpdateStorageBoxItemPosition(false, null);
    }

    public void SetBoxY(float val)
    {
        if (box == null) return;
        var lp = box.LocalPosition;
        box.LocalPosition = new Vec3(lp.X, val, 0);
    }

    public float GetBoxY() => box?.LocalPosition.Y ?? 0f;

    /// <summary>
    /// Before the first layout both limits are 0, so the result is 0 for whatever number comes in.
    /// </summary>
    public float CalBoxMoveY(float val) => Math.Clamp(val, boxMoveMinY, boxMoveMaxY);

    public float CalBoxStaticY(float val) => Math.Clamp(val, boxStaticMinY, boxStaticMaxY);

    public void Clear()
    {
        if (storageBox != null) World.Destroy(storageBox);
        storageBox = floor = box = itemTrans = btnTrans = btn = null;
        floorColl = null;
        btnAnim = null;
        items.Clear();
    }

    public override void Destroy()
    {
        // Makes a load still under way fail the comparison in OnResourceLoadComplete, which then
        // destroys that loader.
        loader = null;
        base.Destroy();
    }
}
