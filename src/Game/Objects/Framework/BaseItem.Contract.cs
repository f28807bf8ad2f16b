using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Framework;

// The contract: the virtual operations of every object, in their slot order. Subclasses override them and call the
// base first unless their family says otherwise. Steps that belong to the drag, motion and release machinery are
// partial seams (declared at the end of this file) that those parts implement.
public partial class BaseItem
{
    /// <summary>Binds the save record and builds the object from its template. Runs once, before it is parented and placed.</summary>
    public virtual void Init(ItemArchiveData data)
    {
        InitData(data);
        model = FindChild(Node, "Model");
        if (model != null)
        {
            coll = model.Get<BoxCollider>();
            var lp = model.LocalPosition;
            originalModelOffsetX = curModelOffsetX = targetModelOffsetX = lp.X;
            curModelOffsetY = originalModelOffsetY = targetModelOffsetY = lp.Y;
            model.Layer = LayerConst.ITEM;
            frontMask = FindChild(model, "Front");
            ZKTransform.SetLocalZ(frontMask, -ZAxisConst.ITEM_INSIDE_GAP);
            backMask = FindChild(model, "Back");
            ZKTransform.SetLocalZ(backMask, ZAxisConst.ITEM_INSIDE_GAP);
            InitPlatform();
        }
        else
        {
            ItemContext.Current.ErrorOnce("物件" + KindId + " 未配置Model");
        }

        depthSystem = new DepthSystem(this, ZAxisConst.ITEM_GAP);
        if (frontMask != null) depthSystem.thickness += ZAxisConst.ITEM_FRONT_GAP;
        if (backMask != null) depthSystem.thickness += ZAxisConst.ITEM_BACK_GAP;

        SetCollilderTriggerEnabled(false);
        sprites = CollectActiveSprites(model);
        // The root hears its model's contacts only through a body of its own; it also keeps the object's colliders
        // from meeting each other and from counting as parts of the object it is put on.
        if (Node.Get<RigidBody>() == null) Node.Add<RigidBody>();
    }


    /// <summary>The per-frame update: drag follow, model shift, motion, zoom, lift, rotation and water line, in that order.</summary>
    protected override void OnLateFrame()
    {
        if (archiveData == null) return;
        LatedUpdateDrag();
        LatedUpdateModelMoveAnim();
        LateUpdateMoveAnim();
        LateUpdateZoomAnim();
        LateUpdateDragMoveAnim();
        LateUpdateRotateAnim();
        LatedUpdateWaterLine();
    }

    /// <summary>Follows the finger while dragged.</summary>
    public virtual void LatedUpdateDrag() => FollowDragFinger();

    public virtual void FreeFallComplete() { }

    /// <summary>Height of this object's slide surface at <paramref name="curX"/>; slides override it.</summary>
    public virtual float GetSlideY(Vec2 originalPoint, float curX) => 0f;

    /// <summary>Activates or deactivates the object, children included.</summary>
    public virtual void SetVisible(bool val) => Node.SetActive(val);

    /// <summary>Turns the object to face front (dirX 1) or back (dirX -1); a call that changes nothing does nothing.</summary>
    public virtual void FlipHorizontal(bool turnToFront)
    {
        var data = archiveData;
        if (data == null) return;
        if (turnToFront && data.dirX < 0) data.dirX = 1;
        else if (!turnToFront && data.dirX >= 0) data.dirX = -1;
        else return;
        ResetLocalScale();
        ResetChildScale();
    }

    /// <summary>World position.</summary>
    public virtual void SetPosition(float x, float y, float z) => Node.Position = new Vec3(x, y, z);

    public virtual bool CanSit()
    {
        if (!itemData.canSit) return false;
        if (itemData.sitType == (byte)ItemData.SIT_TYPE.Platform) return true;
        return !HasChildAttachedAs(AttachType.Sit);
    }

    /// <summary>Bins override it.</summary>
    public virtual bool CanDestroyItem(BaseItem item) => false;

    public virtual bool CanTouch() => itemData.canDrag || itemData.canTouch;

    public virtual bool CanLie()
    {
        if (itemData.lieType == 0) return false;
        foreach (var c in childItems)
            if (c.attachType is AttachType.LieLeft or AttachType.LieRight or AttachType.LieCenter) return false;
        return true;
    }

    /// <summary>Asked of the host: may <paramref name="item"/> hang on this object's place point?</summary>
    public virtual bool CanPlaceOnPoint(BaseItem item)
    {
        if (HasChildAttachedAs(AttachType.PlacePoint)) return false;
        if (itemData.checkDirType == 1 && GetPlacePoint().Position.Y > item.GetPosition().Y) return false;
        return true;
    }

    /// <summary>Asked of the host: may <paramref name="item"/> stand on this object's platform?</summary>
    public virtual bool CanPlaceOnPlatform(BaseItem? item)
    {
        if (item == null) return false;
        if (!itemData.onlyAboveCanPlace) return true;
        return item.GetPosition().Y >= GetPosition().Y;
    }

    // The dropped object's side is the configuration; the receiving side (CanPut…) belongs to people and animals.
    public virtual bool CanPlaceInHead() => itemData.canPutHead;
    public virtual bool CanPutHead(BaseItem item) => false;
    public virtual bool CanPlaceInFace() => itemData.canPutFace;
    public virtual bool CanPutFace() => false;
    public virtual bool CanPlaceInBody() => itemData.canPutBody;
    public virtual bool CanPutBody() => false;
    public virtual bool CanPlaceInHand() => itemData.canPutHand;
    /// <summary>An object that carries a person is never taken into a hand.</summary>
    public virtual bool CanHoldInHand() => itemData.canHold && !ChildsContainCharacter();
    public virtual bool CanPutHand() => false;

    /// <summary>Files a contact while dragged: another model (9), a platform area (11), a part trigger (12), the drawer (13).</summary>
    protected override void OnAreaEnter(BoxCollider collision)
    {
        if (!isDrag || collision.IsDestroyed) return;
        // The body reports the contacts of every collider of the object; only those of the model count.
        if (coll == null || !coll.RefreshWorldBox().Overlaps(collision.RefreshWorldBox())) return;
        switch (collision.Node.Layer)
        {
            case LayerConst.ITEM:
            {
                var owner = collision.Node.Parent?.Get<BaseItem>();
                if (!Exists(owner) || ContainerItemColl(owner, null, null, itemColls)) return;
                var data = new ColliderData(collision, owner);
                itemColls.Add(data);
                OnItemTriggerEnter(data);
                owner!.OnOtherItemTriggerEnter(this);
                break;
            }
            case LayerConst.PLATFORM_CHECK_AREA:
            {
                var owner = collision.Node.Parent?.Parent?.Get<BaseItem>();
                if (!Exists(owner) || ContainerItemColl(null, null, collision, platformColls)) return;
                var data = new ColliderData(collision, owner);
                platformColls.Add(data);
                OnPlatformCheckAreaTriggerEnter(data);
                break;
            }
            case LayerConst.ITEM_COMPONENT:
            {
                var trigger = collision.Node.Get<ItemComponentTrigger>();
                if (trigger == null || trigger.IsDestroyed || ContainerItemColl(null, trigger, null, itemCompColls)) return;
                var data = new ColliderData(collision, trigger);
                itemCompColls.Add(data);
                trigger.OnEnterCollision?.Invoke(this, trigger);
                OnItemCompTriggerEnter(data);
                break;
            }
            case LayerConst.STORAGE_BOX:
                if (itemData.scriptType == ItemScriptTypeConst.CHARACTER && !storageBoxColls.Contains(collision))
                    storageBoxColls.Add(collision);
                break;
        }
    }

    public virtual void OnItemTriggerEnter(ColliderData collData) { }
    public virtual void OnOtherItemTriggerEnter(BaseItem item) { }
    public virtual void OnPlatformCheckAreaTriggerEnter(ColliderData collData) { }
    public virtual void OnItemCompTriggerEnter(ColliderData collData) { }

    /// <summary>Drops a contact while dragged; entries are removed per collider.</summary>
    protected override void OnAreaExit(BoxCollider collision)
    {
        if (!isDrag) return;
        switch (collision.IsDestroyed ? -1 : collision.Node.Layer)
        {
            case LayerConst.ITEM:
            {
                var data = RemoveColl(itemColls, collision);
                if (data == null) return;
                OnItemTriggerExit(data);
                if (Exists(data.item)) data.item!.OnOtherItemTriggerExit(this);
                break;
            }
            case LayerConst.PLATFORM_CHECK_AREA:
            {
                var data = RemoveColl(platformColls, collision);
                if (data != null) OnPlatformCheckAreaTriggerExit(data);
                break;
            }
            case LayerConst.ITEM_COMPONENT:
            {
                var data = RemoveColl(itemCompColls, collision);
                if (data == null) return;
                data.trigger?.OnExitCollision?.Invoke(this, data.trigger);
                OnItemCompTriggerExit(data);
                break;
            }
            case LayerConst.STORAGE_BOX:
                storageBoxColls.Remove(collision);
                break;
        }
    }

    public virtual void OnItemTriggerExit(ColliderData collData) { }
    public virtual void OnOtherItemTriggerExit(BaseItem item) { }
    public virtual void OnPlatformCheckAreaTriggerExit(ColliderData collData) { }
    public virtual void OnItemCompTriggerExit(ColliderData collData) { }

    /// <summary>Press; starts a drag for kinds with canDrag.</summary>
    public virtual void TouchDown(TouchEventData touchEventData) => DragTouchDown(touchEventData);

    /// <summary>Shows the drag effect under "DragEfc" (once made, the instance stays with the object).</summary>
    public virtual void PlayDragEffect(float z, int sortType)
    {
        var efcName = itemData.dragEfc;
        if (string.IsNullOrEmpty(efcName)) return;
        if (dragEfc == null)
        {
            var anchor = FindChild(model, "DragEfc");
            if (anchor == null) return;
            dragEfcSortType = sortType;
            dragEfcZ = z;
            var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + efcName);
            if (efc != null)
            {
                efc.SetParent(anchor, keepWorld: false);
                efc.LocalPosition = Vec3.Zero;
                efc.LocalScale = Vec3.One;
                efc.LocalEuler = Vec3.Zero;
                var front = depthSystem?.frontThickness ?? 0f;
                var back = depthSystem?.backThickness ?? 0f;
                var localZ = sortType switch
                {
                    2 => back + ZAxisConst.ITEM_BACK_GAP + z,
                    1 => -ZAxisConst.ITEM_FRONT_GAP - front + z,
                    _ => z,
                };
                ZKTransform.SetLocalZ(efc, localZ);
                dragEfc = efc;
            }
        }
        SetEffectLoop(dragEfc, true);
    }

    /// <summary>Gives the drag effect's particles a colour of their own, fading to white (sprays and paints).</summary>
    protected void TintDragEffect(ColorF colour)
    {
        if (dragEfc == null) return;
        foreach (var e in dragEfc.GetInChildren<ParticleEmitter>(includeInactive: true))
        {
            e.StartColorA = colour;
            e.StartColorB = ColorF.White;
        }
    }

    /// <summary>Lets the drag effect's particles run out.</summary>
    public virtual void StopDragEffect() => SetEffectLoop(dragEfc, false);

    /// <summary>A random configured press sound.</summary>
    public virtual void PlayClickSound() => PlayRandomSound(itemData.clickSound);

    /// <summary>A random configured tap sound.</summary>
    public virtual void PlayQuicklyClickSound() => PlayRandomSound(itemData.quicklyClickSound);

    /// <summary>Loops a random configured drag sound on the object's own player.</summary>
    public virtual void PlayDragSound()
    {
        var name = PickSound(itemData.dragSound);
        if (name != null) AudioManager.Instance.PlayAudio(name, true, GetAudioPlayer(true));
    }

    public virtual void StopDragSound()
    {
        if (itemData.dragSound is { Length: > 0 }) RemoveAudioPlayer();
    }

    public virtual void AddBubbleEfc(string efcName) { }
    public virtual void RemoveBubbleEfc() { }

    /// <summary>Adds the water line.</summary>
    public virtual void AddWaterLine() => AddWaterLineEffect();

    /// <summary>Run when a drag starts.</summary>
    public virtual void ResetComponentState() { }

    /// <summary>Run with true when a drag starts and false when it ends.</summary>
    public virtual void SetComponentTriggerEnabled(bool val) { }

    /// <summary>Turns toward the drag angle, or back to the resting angle.</summary>
    public virtual void PlayDragRotateAnim(bool isBack) => DragRotate(isBack);

    /// <summary>Restores saved links, angle and place point once the place has built all its objects.</summary>
    public virtual void ResetState()
    {
        if (archiveData == null) return;
        var data = archiveData;
        if (data.putParentItemIndex != 0)
        {
            var person = ItemContext.Current.place?.GetItem(data.putParentItemIndex);
            if (Exists(person) && person!.archiveData?.layer != GameConst.LAYER_STORAGE_BOX)
                person.AttachItem(this, (DepthType)data.putParentItemDepthType, (AttachType)data.putParentItemAttachType, true);
            data.putParentItemIndex = 0;
            data.putParentItemAttachType = 0;
            data.putParentItemDepthType = 0;
        }
        ResetAngleToRest();
        if (archiveData.resetPlace)
        {
            var lp = Node.LocalPosition;
            Node.LocalPosition = new Vec3(archiveData.placeX, archiveData.placeY, lp.Z);
            if (inWater) UpdateWaterLineToObject();
            else
            {
                var p = Node.Position;
                archiveData.x = p.X;
                archiveData.y = p.Y;
            }
        }
    }

    /// <summary>The resting angle in whole degrees.</summary>
    public virtual int CalculateAngle()
    {
        if (forceStand) return 0;
        var d = itemData;
        var parent = parentItem;
        if (parent == null) return d.normalAngle;
        if (parent.itemData.clrChildAngle) return parent.itemData.childAngle;
        switch (attachType)
        {
            case AttachType.LeftHandTake:
            case AttachType.RightHandTake: return d.holdAngle;
            case AttachType.PutHead: return d.putHeadAngle;
            case AttachType.PutFace: return d.putFaceAngle;
            case AttachType.PutLeftHand:
            case AttachType.PutRightHand: return d.putHandAngle;
        }
        return AngleOnParent(parent);
    }

    /// <summary>Drag move.</summary>
    public virtual void TouchMove(TouchEventData touchEventData) => DragTouchMove(touchEventData);

    /// <summary>Nothing calls it in this edition.</summary>
    public virtual void TriggerTouchUpEvent() { }

    /// <summary>Release: taps, double taps and the end of a drag.</summary>
    public virtual void TouchUp(TouchEventData touchEventData) => DragTouchUp(touchEventData);

    /// <summary>The tap: the tap sound.</summary>
    public virtual void QuicklyTouch(TouchEventData touchEventData) => PlayQuicklyClickSound();

    public virtual void DoubleTouch(TouchEventData touchEventData) { }

    /// <summary>A finger on an object without canDrag lifted over that same object.</summary>
    public virtual void TouchUpOnSameItem(TouchEventData touchEventData) { }

    /// <summary>The release resolution.</summary>
    public virtual void CheckColls() => ResolveRelease();

    /// <summary>Asked of the dropped object about a host: not water, not one of its own descendants, and room left.</summary>
    public virtual bool CanPlaceOnItem(BaseItem item)
    {
        if (item.itemData.scriptType == ItemScriptTypeConst.WATER) return false;
        if (ContainsChild(item)) return false;
        var amount = item.itemData.placeAmount;
        return amount <= 0 || item.childItems.Count < amount;
    }

    public virtual bool CanPlacePlatform() => itemData.placeType != PlaceTypeConst.NULL;

    /// <summary>A host that holds one object at a time overrides it.</summary>
    public virtual bool CanAttatchItem() => true;

    public virtual bool CanEat() => itemData.canEat;

    /// <summary>Asks the place to remove this object.</summary>
    public virtual void BeEaten(BaseItem item)
    {
        if (archiveData != null) GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData.index));
    }

    public virtual bool CanEatThings() => false;
    public virtual void EatThings(BaseItem eatItem) { }

    /// <summary>Runs first in the release resolution; true ends it.</summary>
    public virtual bool ScriptCheckCollsStart() => false;

    /// <summary>Runs after the combination step of the release resolution; true ends it.</summary>
    public virtual bool ScriptCheckCollsEnd() => false;

    public virtual void SetAllCollidersEnabled(bool val)
    {
        SetColliderEnabled(val);
        SetPlatformColliderEnable(val);
        SetChildsColliderEnabled(val);
    }

    public virtual void SetColliderEnabled(bool val)
    {
        if (coll != null) coll.Enabled = val;
    }

    public virtual void SetChildsColliderEnabled(bool val)
    {
        foreach (var c in childItems) c.SetAllCollidersEnabled(val);
    }

    /// <summary>
    /// Orders contacts before a release: those whose object must be in front first, then nearest the camera (smallest
    /// world z) first; equal z keep their order. A stable bubble sort; entries without an object stay where they are.
    /// </summary>
    public virtual void SortCollList(List<ColliderData> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
            for (var j = list.Count - 1; j > i; j--)
            {
                var a = list[j];
                var b = list[j - 1];
                if (a?.item == null || b?.item == null) continue;
                var aFront = a.item.CollNeedFront();
                var bFront = b.item.CollNeedFront();
                bool swap;
                if (bFront && !aFront) swap = false;
                else if (aFront && !bFront) swap = true;
                else swap = ColliderZ(b.coll) > ColliderZ(a.coll);
                if (swap) (list[j - 1], list[j]) = (a, b);
            }
    }

    /// <summary>Asked of the host: does one of its accepted place types take <paramref name="item"/>?</summary>
    public virtual bool CanPlaceItem(BaseItem item)
    {
        var types = itemData.canPlaceTypes;
        if (types == null || types.Length == 0) return false;
        var other = item.itemData;
        foreach (var t in types)
        {
            if (t == PlaceTypeConst.NULL)
            {
                if (other.placeType != PlaceTypeConst.NULL) return true;
            }
            else if (other.placeType == t) return true;
            else if (t == PlaceTypeConst.CHARACTER && other.scriptType == ItemScriptTypeConst.CHARACTER) return true;
        }
        return false;
    }

    public virtual void PlayDestroyShakeAnim() { }

    /// <summary>Called every frame of a drag and after every motion step.</summary>
    public virtual void OnMove() { }

    /// <summary>Records an object this one made.</summary>
    public virtual void AddCreateItem(BaseItem item)
    {
        if (item?.archiveData == null || archiveData == null) return;
        var index = item.archiveData.index;
        if (!archiveData.createIndexs.Contains(index)) archiveData.createIndexs.Add(index);
        item.archiveData.createParentIndex = archiveData.index;
    }

    public virtual void RemoveCreateItem(BaseItem item)
    {
        if (item?.archiveData == null || archiveData == null) return;
        archiveData.createIndexs.Remove(item.archiveData.index);
        item.archiveData.createParentIndex = 0;
    }

    /// <summary>Makes <paramref name="item"/> a child; false when it is null, already hangs somewhere or refuses the pose.</summary>
    public virtual bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (item == null || item.parentItem != null || item == this) return false;
        var isPerson = item.itemData.scriptType == ItemScriptTypeConst.CHARACTER;
        switch (attachType)
        {
            case AttachType.Place:
                item.Node.SetParent(GetPlatformPoint(), keepWorld: true);
                break;
            case AttachType.LieLeftPlace:
                item.TakeAttachPose(attachType);
                item.Node.SetParent(GetPlatformPoint(), keepWorld: true);
                break;
            case AttachType.PlacePoint:
                item.Node.SetParent(GetPlacePoint(), keepWorld: true);
                if (updatePosition) SetLocalXY(item, 0f, itemData.type == ItemTypeConst.HANGER ? COAT_HANGER_Y : 0f);
                break;
            case AttachType.Sit:
                if (isPerson && !item.TakeAttachPose(attachType)) return false;
                if (itemData.sitType is (byte)ItemData.SIT_TYPE.Point or (byte)ItemData.SIT_TYPE.PointLocal)
                {
                    item.Node.SetParent(GetSitPoint(), keepWorld: true);
                    if (updatePosition) SetLocalXY(item, 0f, isPerson ? -0.852f : 0f);
                }
                else item.Node.SetParent(model ?? Node, keepWorld: true);
                break;
            case AttachType.Pack:
                item.Node.SetParent(model ?? Node, keepWorld: true);
                break;
            case AttachType.LieLeft:
            case AttachType.LieRight:
            case AttachType.LieCenter:
                if (!isPerson || !item.TakeAttachPose(attachType)) return false;
                item.Node.SetParent(GetLiePoint(), keepWorld: true);
                if (updatePosition) SetLocalXY(item, 0f, 0f);
                break;
        }
        item.parentItem = this;
        // Hung on a new holder: a later load must not hang it back on the person it was taken off.
        item.ClearPutParent();
        if (!childItems.Contains(item)) childItems.Add(item);
        if (inWater) ChildEntersWater(item);
        item.attachType = attachType;
        if (depthSystem != null && item.depthSystem != null)
            depthSystem.AddChildNode(item.depthSystem, depthType, attachType is AttachType.LeftHandTake or AttachType.RightHandTake);
        if (archiveData != null) SetChildItemLayer(item, archiveData.layer, archiveData.mapId);
        item.OnAttachItemComplete(updatePosition);
        if (archiveData?.layer == GameConst.LAYER_STORAGE_BOX) CheckDontPutOtherSceneItem();
        return true;
    }

    /// <summary>Passes the archive layer and place on to a child.</summary>
    public virtual void SetChildItemLayer(BaseItem item, int layer, int mapId) => item?.SetLayer(layer, mapId);

    /// <summary>Hook on the child once it hangs on its new parent.</summary>
    public virtual void OnAttachItemComplete(bool updatePosition) { }

    /// <summary>Detaches a child: it goes back to the scene layer at its world position.</summary>
    public virtual void ReleaseAttachItem(BaseItem item)
    {
        if (item == null) return;
        var place = ItemContext.Current.place;
        if (place != null) place.AttachItemToLayer(item, GameConst.LAYER_SCENE);
        else
        {
            // No place loaded (tools, tests): free the child in place.
            item.depthSystem?.RemoveFromParent();
            item.Node.SetParent(null, keepWorld: true);
            item.SetLayer(GameConst.LAYER_SCENE, archiveData?.mapId ?? 0);
        }
        item.parentItem = null;
        childItems.Remove(item);
        item.attachType = AttachType.None;
        item.OnReleaseAttachItem(this);
    }

    /// <summary>Hook on the child after it was released.</summary>
    public virtual void OnReleaseAttachItem(BaseItem oldParent) { }

    public virtual SceneNode GetDestroyPoint() => GetAnchor("DestroyPoint");

    public virtual SceneNode GetSitPoint() => GetAnchor("SitPoint");

    /// <summary>The object's own positional player, made on first use.</summary>
    public virtual AudioPlayer GetAudioPlayer(bool is3DAudio) =>
        audioPlayer ??= AudioManager.Instance.CreateAudioPlayer(Node, is3DAudio);

    public virtual SceneNode GetLiePoint() => GetAnchor("LiePoint");

    /// <summary>Places the front mask, the water line, the children and a front drag effect after a sort.</summary>
    public virtual void UpdateFrontDepth()
    {
        var front = depthSystem?.frontThickness ?? 0f;
        ZKTransform.SetLocalZ(frontMask, -ZAxisConst.ITEM_FRONT_GAP - front);
        if (waterLine != null) ZKTransform.SetZ(waterLine, Node.Position.Z - front - ZAxisConst.ITEM_WATER_GAP);
        foreach (var c in childItems) c.UpdateFrontDepth();
        if (dragEfc != null && dragEfcSortType == 1) ZKTransform.SetLocalZ(dragEfc, -ZAxisConst.ITEM_FRONT_GAP - front + dragEfcZ);
    }

    /// <summary>Places the back mask, the children and a back drag effect after a sort.</summary>
    public virtual void UpdateBackDepth()
    {
        var back = depthSystem?.backThickness ?? 0f;
        if (backMask != null)
        {
            // A hat or a garment takes its back mask from the person's node, so it sits behind the whole person.
            var fromParent = parentItem != null && attachType is AttachType.PutHead or AttachType.PutBody;
            var node = fromParent ? parentItem!.depthSystem : depthSystem;
            var z = (fromParent ? parentItem!.Node.Position.Z : Node.Position.Z) + (node?.backThickness ?? 0f) + ZAxisConst.ITEM_BACK_GAP;
            ZKTransform.SetZ(backMask, z);
        }
        foreach (var c in childItems) c.UpdateBackDepth();
        if (dragEfc != null && dragEfcSortType == 2) ZKTransform.SetLocalZ(dragEfc, back + ZAxisConst.ITEM_BACK_GAP + dragEfcZ);
    }

    /// <summary>Stores the archive layer and place on this object and every descendant.</summary>
    public virtual void SetLayer(int layer, int mapId)
    {
        if (archiveData != null)
        {
            archiveData.layer = layer;
            archiveData.mapId = mapId;
        }
        foreach (var c in childItems) c.SetLayer(layer, mapId);
    }

    public virtual Rgba32 GetBodyColor() => archiveData?.itemData is { } d ? d.bodyColor : new Rgba32(255, 255, 255, 255);

    public virtual void StartBurn() { }
    public virtual void Burn(float time) { }
    public virtual void OnChildDoThing(BaseItem item, ChildDoThingType type, object? parms) { }

    // PackData, PackUIntList, PackIntList and PackStringList close the contract; they are with the save record.
}
