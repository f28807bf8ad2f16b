/*
 * Runs a pet's looks, health and growth. Init finds the optional parts of the model, hooks the
 * mouth and head triggers to their callbacks and restores the saved body state and illness.
 * Feeding, curing and blowing mostly just set timers and flags; OnLateFrame counts these down and
 * carries out the blink, cure, growth or mess when due. The face (State, eye, mouth) and the body
 * (BodyState) change independently, and illness overrides only the eye that is shown. PackData
 * writes back the values that Init reads.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// A pet: it blinks, opens its mouth for food, eats and grows (into its next kind, or fat), falls ill from poison and
/// is cured by a pill, a syringe or a drink, gets messy under a dryer, clean under a comb and thin on a treadmill,
/// wears things on its head and leaves droppings on a double tap.
/// </summary>
public class AnimalBItem : BaseItem
{
    public enum State { Default = 0, Blink = 1, Eat = 2, Happy = 3 }
    public enum BodyState { Normal = 0, Mess = 1, Fat = 2, FatMess = 3 }
    public enum EyeState { Normal = 0, Close = 1, Happy = 2, Ill = 3 }
    public enum MouthState { Normal = 0, Open = 1 }

    public const float BLINK_CLOSE_TIME = 0.25f;
    public const float EAT_TIME = 1.5f;
    public const float HAPPY_TIME = 2f;
    public const float CURE_DELAY = 1f;
    /// <summary>
    /// Credit for one meal. Credit drains by 1 a second, so meals must follow each other closely: 5
    /// at first, 3 + 5 = 8 with a second meal 2 s later, then 6 + 5 = 11 with a third after 2 s
    /// more, which passes GROW_UP_VALUE.
    /// </summary>
    public const float MEAL_VALUE = 5f;
    public const float GROW_UP_VALUE = 10f;
    public const float GROW_UP_DELAY = 1f;
    public const float BLOW_HAIR_MESS_TIME = 1f;

    public State state;
    public BodyState bodyState;
    public SceneNode? eye;
    public EyeState eyeState;
    public SpriteView? eyeSprite;
    public SceneNode? mouth;
    public BoxCollider? mouthColl;
    public MouthState mouthState;
    public SpriteView? mouthSprite;
    public SceneNode? head;
    public BoxCollider? headColl;
    public SceneNode? fatTrans;
    public SceneNode? messTrans;
    public float blinkTime;
    public bool isClosing;
    /// <summary>
    /// Seconds since the last Blink, Eat or Happy began; it runs on in Default, where nothing reads
    /// it.
    /// </summary>
    public float animTimer;
    public bool isIll;
    /// <summary>
    /// Seconds until a pending cure works; 0 means that none is pending.
    /// </summary>
    public float waitCure;
    /// <summary>
    /// Growth credit, not a clock: feeding raises it and OnLateFrame drains it, never below 0.
    /// </summary>
    public float eatGrowUpTimer;
    public float waitGrowUpTimer;
    public Vec2 originalOffset;
    public Vec2 originalSize;
    public float blowHairTimer;
    public bool isPlayBlowHairAnim;
    public Vec3 originalModelScale;
    public SceneNode? bubbleEfc;

    SpriteView? modelSprite;
    /// <summary>
    /// False until a body state has been applied once, so that SetBodyState does not take the
    /// initial value of bodyState for a look already shown.
    /// </summary>
    bool bodyStateApplied;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        modelSprite = model?.Get<SpriteView>();
        fatTrans = FindChild(model, "Fat");
        ZKTransform.SetLocalZ(fatTrans, 0f);
        messTrans = FindChild(model, "Mess");
        ZKTransform.SetLocalZ(messTrans, 0f);
        eye = FindChild(model, "Eye");
        eyeSprite = eye?.Get<SpriteView>();
        mouth = FindChild(model, "Mouth");
        if (mouth != null)
        {
            mouth.Layer = LayerConst.ITEM_COMPONENT;
            mouthSprite = mouth.Get<SpriteView>();
            mouthColl = mouth.Get<BoxCollider>();
            if (mouthColl != null) mouthColl.IsTrigger = true;
            var t = mouth.Get<ItemComponentTrigger>() ?? mouth.Add<ItemComponentTrigger>();
            t.Init(this, ItemComponentTrigger.Type.Mouth, OnMouthEnter, OnMouthExit, null);
        }
        head = FindChild(model, "Head");
        if (head != null)
        {
            head.Layer = LayerConst.ITEM_COMPONENT;
            headColl = head.Get<BoxCollider>();
            if (headColl != null) headColl.IsTrigger = true;
            var t = head.Get<ItemComponentTrigger>() ?? head.Add<ItemComponentTrigger>();
            t.Init(this, ItemComponentTrigger.Type.Head, null, null, OnHeadAttach);
        }
        if (coll != null)
        {
            // Must be read before SetBodyState below, which may overwrite the collider with the
            // fat or messy shape; these values are what the Normal state goes back to.
            originalOffset = coll.Offset;
            originalSize = coll.Size;
        }
        originalModelScale = model?.LocalScale ?? Vec3.One;
        ResetBlinkTime();
        // The template shows the normal look; the first state is applied whatever it is.
        bodyStateApplied = false;
        // A saved state outside 0 to 3 is brought to the nearest valid one: 7 becomes FatMess, -1
        // becomes Normal.
        SetBodyState((BodyState)Math.Clamp(data.state, 0, 3));
        isIll = data.intParam1 == 1;
        // Called directly because SetEyeState does nothing when the state is unchanged, and a pet
        // loaded ill has to show its ill eye at once.
        ResetEye();
    }

    public virtual void ResetBlinkTime() => blinkTime = Random().Range(2f, 5f);

    RandomSource Random() => Node.Context.Services.Random;

    public void SetBodyState(BodyState v)
    {
        if (bodyStateApplied && v == bodyState) return;
        bodyStateApplied = true;
        bodyState = v;
        // The model's own sprite is the normal look; the other looks are child nodes switched on
        // in its place.
        if (modelSprite != null) modelSprite.Enabled = v == BodyState.Normal;
        ZKTransform.SetObjectActive(fatTrans, v == BodyState.Fat);
        ZKTransform.SetObjectActive(messTrans, v is BodyState.Mess or BodyState.FatMess);
        // A "Mess" with a "Fat" child of its own shows that child, not its thin look, when fat and messy.
        var fatMess = FindChild(messTrans, "Fat");
        if (fatMess != null)
        {
            fatMess.SetActive(v == BodyState.FatMess);
            var thinMess = messTrans!.Get<SpriteView>();
            if (thinMess != null) thinMess.Enabled = v != BodyState.FatMess;
        }
        if (coll == null) return;
        switch (v)
        {
            case BodyState.Normal:
                coll.Offset = originalOffset;
                coll.Size = originalSize;
                break;
            case BodyState.Fat:
                TakeShape(fatTrans);
                break;
            // Mess and FatMess both take their box from the messy node.
            default:
                TakeShape(messTrans);
                break;
        }
    }

    /// <summary>
    /// Copies a look's box to the item's collider. The node's local position is added because the
    /// box offset is relative to that node: offset (0, 0.5) on a node at (0.1, 0.2) becomes (0.1,
    /// 0.7). Without a box on the look, the collider stays as it is.
    /// </summary>
    void TakeShape(SceneNode? shape)
    {
        var box = shape?.Get<BoxCollider>();
        if (box == null || coll == null) return;
        var lp = shape!.LocalPosition;
        coll.Offset = box.Offset + new Vec2(lp.X, lp.Y);
        coll.Size = box.Size;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        var dt = Clock.FrameTime;

        // Blinking has its own countdown, which runs in every state. A blink due during Eat or
        // Happy replaces that state, and the pet is back in Default 0.25 s later.
        blinkTime -= dt;
        if (blinkTime <= 0f)
        {
            ResetBlinkTime();
            ChangeState(State.Blink);
        }

        animTimer += dt;
        if ((state == State.Happy && animTimer >= HAPPY_TIME) || (state == State.Eat && animTimer > EAT_TIME)
            || (state == State.Blink && isClosing && animTimer > BLINK_CLOSE_TIME))
        {
            isClosing = false;
            ChangeState(State.Default);
        }

        if (waitCure > 0f)
        {
            waitCure -= dt;
            // A cure that lands exactly on 0 is still taken.
            if (waitCure <= 0f)
            {
                waitCure = 0f;
                isIll = false;
                // Needed before ChangeState: a pill's Eat look lasts 1.5 s and the cure comes
                // after 1 s, so eyeState may already be Happy. SetEyeState would then return early
                // and leave the ill eye showing.
                ResetEye();
                ChangeState(State.Happy);
                AudioManager.Instance.PlaySound(AudioConst.BLINK);
                var p = GetPosition();
                EffectManager.Instance.ShowEffect(PathConst.EFFECT + EffectConst.BLINK_1, p + new Vec3(0f, 0.5f, -0.001f), 3f);
            }
        }

        if (eatGrowUpTimer > 0f) eatGrowUpTimer = MathF.Max(0f, eatGrowUpTimer - dt);
        if (waitGrowUpTimer > 0f)
        {
            waitGrowUpTimer -= dt;
            if (waitGrowUpTimer <= 0f)
            {
                waitGrowUpTimer = 0f;
                GrowUp();
                // GrowUp may have put another item in this pet's place, so the rest of the frame
                // is skipped.
                return;
            }
        }

        if (isPlayBlowHairAnim && model != null)
        {
            var r = Random();
            var f = r.Range(0.98f, 1.02f);
            // Scaled from the stored original, not from the current scale, so the random factors
            // do not build up from frame to frame.
            model.LocalScale = originalModelScale * f;
            ZKTransform.SetLocalRotationZ(model, r.Range(-2f, 2f));
            blowHairTimer += dt;
            // Past 1 s this is called every frame of the blowing, but TurnToMess changes nothing
            // on a pet that is already messy.
            if (blowHairTimer >= BLOW_HAIR_MESS_TIME) TurnToMess();
        }
    }

    /// <summary>
    /// Entering Blink, Eat or Happy restarts animTimer even from the same state, so a second bite
    /// prolongs the Eat look. Default and Blink leave the mouth alone, which lets it stay open for
    /// waiting food through a blink; Eat and Happy close it.
    /// </summary>
    public void ChangeState(State v)
    {
        state = v;
        switch (v)
        {
            case State.Default:
                SetEyeState(EyeState.Normal);
                break;
            case State.Blink:
                isClosing = true;
                animTimer = 0f;
                SetEyeState(EyeState.Close);
                break;
            case State.Eat:
            case State.Happy:
                animTimer = 0f;
                SetEyeState(EyeState.Happy);
                SetMouthState(MouthState.Normal);
                break;
        }
    }

    public void SetEyeState(EyeState val)
    {
        if (val == eyeState) return;
        // Recorded even while the pet is ill, so that ResetEye can show the right eye once it is
        // cured.
        eyeState = val;
        ResetEye();
    }

    /// <summary>Shows the eye of the state, the ill eye while ill.</summary>
    public void ResetEye()
    {
        // Exactly one look is chosen: the eye's own sprite for Normal, or one of its children for
        // the others.
        var shown = isIll ? EyeState.Ill : eyeState;
        if (eyeSprite != null) eyeSprite.Enabled = shown == EyeState.Normal;
        ZKTransform.SetObjectActive(FindChild(eye, "Close"), shown == EyeState.Close);
        ZKTransform.SetObjectActive(FindChild(eye, "Happy"), shown == EyeState.Happy);
        ZKTransform.SetObjectActive(FindChild(eye, "Ill"), shown == EyeState.Ill);
    }

    public void SetMouthState(MouthState val)
    {
        if (val == mouthState) return;
        mouthState = val;
        ResetMouth();
    }

    public void ResetMouth()
    {
        if (mouthSprite != null) mouthSprite.Enabled = mouthState == MouthState.Normal;
        ZKTransform.SetObjectActive(FindChild(mouth, "Open"), mouthState == MouthState.Open);
    }

    public void IsIll(bool val)
    {
        isIll = val;
        ResetEye();
    }

    void OnMouthEnter(BaseItem item, ItemComponentTrigger trigger)
    {
        if (!Exists(item) || !item.CanEat()) return;
        // Ends any blink, meal or happy look, so the pet watches the food with its eye open.
        state = State.Default;
        SetEyeState(EyeState.Normal);
        SetMouthState(MouthState.Open);
    }

    void OnMouthExit(BaseItem item, ItemComponentTrigger trigger)
    {
        if (mouthState == MouthState.Open) SetMouthState(MouthState.Normal);
    }

    /// <summary>
    /// Returns the node that now holds the item, or null when the pet refuses it. The item stays
    /// where it was let go, since updatePosition is false.
    /// </summary>
    SceneNode? OnHeadAttach(BaseItem item, ItemComponentTrigger trigger) =>
        AttachItem(item, DepthType.Front, AttachType.PutHead, false) ? head : null;

    public override bool CanEatThings() => true;

    /// <summary>A food reached the mouth: poison makes it ill, a pill cures, anything else is a meal toward growth.</summary>
    public override void EatThings(BaseItem eatItem)
    {
        if (eatItem?.archiveData == null) return;
        var d = eatItem.itemData;
        if (d.isPoison)
        {
            // Poison also cancels a cure that is still pending; otherwise a pill eaten just before
            // would heal the new illness.
            waitCure = 0f;
            isIll = true;
            ResetEye();
        }
        else if (d.type == ItemTypeConst.PILL)
        {
            // On a healthy pet a pill has no effect beyond the eating look and sound, and it never
            // counts toward growth.
            if (isIll) waitCure = CURE_DELAY;
        }
        else AddGrowUpTime(MEAL_VALUE);
        ChangeState(State.Eat);
        AudioManager.Instance.PlaySound(AudioConst.EAT);
    }

    /// <summary>When ill, the cure takes effect a second later.</summary>
    public void Cure()
    {
        if (isIll) waitCure = CURE_DELAY;
    }

    /// <summary>
    /// Growth needs something to grow into, no growth already pending and a body that is not fat.
    /// Food eaten during the 1 s delay therefore earns no credit.
    /// </summary>
    bool CanGrow() =>
        (fatTrans != null || itemData.changeIds is { Length: > 0 }) && waitGrowUpTimer <= 0f
        && bodyState is BodyState.Normal or BodyState.Mess;

    /// <summary>A drink counted toward growth, under the same conditions as a meal.</summary>
    public void AddGrowUpTime(float val)
    {
        if (!CanGrow()) return;
        eatGrowUpTimer += val;
        if (eatGrowUpTimer >= GROW_UP_VALUE)
        {
            // Credit above the threshold is dropped: after growth is triggered at 11, counting
            // starts again from 0.
            eatGrowUpTimer = 0f;
            waitGrowUpTimer = GROW_UP_DELAY;
        }
    }

    /// <summary>Grows into the next kind (children and parent carried over), or fat without one.</summary>
    public void GrowUp()
    {
        var ids = itemData.changeIds;
        if (ids is { Length: > 0 })
        {
            var oldAttach = attachType;
            var oldDepth = depthSystem?.depthType ?? DepthType.Behind;
            var oldParent = parentItem;
            // Children are noted with their depth and attach type before any is released, because
            // both are needed to hang them on the new item, or back on this one. The second loop
            // walks this copy while the attachments change.
            var children = new List<OldChildData>();
            foreach (var c in childItems)
                children.Add(new OldChildData(c, c.depthSystem?.depthType ?? DepthType.Front, c.attachType));
            foreach (var c in children) ReleaseAttachItem(c.child);
            // Only the first id is used as the next kind.
            var made = ItemContext.Current.place?.ChangeItem(this, ids[0]);
            if (!Exists(made))
            {
                // Nothing may be left hanging in mid-air: the children go back on the pet as they were.
                foreach (var c in children)
                    if (Exists(c.child)) AttachItem(c.child, c.depthType, c.attachType, true);
                depthSystem?.SortBaseNode();
                return;
            }
            foreach (var c in children)
                if (Exists(c.child)) made!.AttachItem(c.child, c.depthType, c.attachType, true);
            // The new item takes this pet's place on the parent, with the old depth and attach
            // type, unless it already has a parent.
            if (Exists(oldParent) && made!.parentItem == null) oldParent!.AttachItem(made, oldDepth, oldAttach, false);
            made!.depthSystem?.SortBaseNode();
            (made as AnimalBItem)?.PlayChangeEffect();
            // The next kind need not be a pet of this class; the static helper gives any other
            // item the same effect.
            if (made is not AnimalBItem) PlayChangeEffectAt(made);
            return;
        }
        // Reached only without a next kind. A messy pet becomes plain Fat here, so growing also
        // removes the mess.
        if (bodyState is BodyState.Normal or BodyState.Mess)
        {
            SetBodyState(BodyState.Fat);
            PlayChangeEffect();
        }
    }

    public void PlayChangeEffect() => PlayChangeEffectAt(this);

    static void PlayChangeEffectAt(BaseItem item)
    {
        AudioManager.Instance.PlaySound(AudioConst.EXPLODE);
        var p = item.GetPosition();
        var h = item.coll?.Size.Y ?? 0f;
        // Half the collider's height above the item's position: at y 2 with a box 1 high, the
        // effect is at 2.5. The z is 0.0014 lower, which is nearer the camera. Callers change the
        // body first, so the height is that of the new shape.
        var at = new Vec3(p.X, p.Y + h * 0.5f, p.Z - 0.001f - 0.0004f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + EffectConst.EXPLODE_1, at, 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + EffectConst.BLINK_1, at, 3f);
    }

    /// <summary>A dryer starts blowing: the fur shivers, and after a second it turns messy.</summary>
    public void PlayBlowHairAnim() => isPlayBlowHairAnim = true;

    /// <summary>The dryer stops: scale and rotation come back.</summary>
    public void StopBlowHairAnim()
    {
        isPlayBlowHairAnim = false;
        // Blowing has to last a full second without a stop: 0.6 s, a pause and 0.6 s more leave
        // the pet unmessed.
        blowHairTimer = 0f;
        if (model == null) return;
        model.LocalScale = originalModelScale;
        ZKTransform.SetLocalRotationZ(model, 0f);
    }

    public void TurnToMess()
    {
        // A kind without a messy look shivers but keeps its body state.
        if (messTrans == null) return;
        if (bodyState == BodyState.Normal) ChangeBody(BodyState.Mess);
        else if (bodyState == BodyState.Fat) ChangeBody(BodyState.FatMess);
    }

    public void TurnToClean()
    {
        if (bodyState == BodyState.Mess) ChangeBody(BodyState.Normal);
        else if (bodyState == BodyState.FatMess) ChangeBody(BodyState.Fat);
    }

    public void TurnToThin()
    {
        // Slimming a FatMess pet leads to Normal, not Mess, so the mess goes with the fat.
        if (bodyState is BodyState.Fat or BodyState.FatMess) ChangeBody(BodyState.Normal);
    }

    void ChangeBody(BodyState v)
    {
        SetBodyState(v);
        PlayChangeEffect();
    }

    public override bool CanPutHead(BaseItem item) => item?.archiveData != null && item.itemData.type == ItemTypeConst.PET_HEAD_ITEM;

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (attachType == AttachType.PutHead)
        {
            // An item still held by another parent must be released first; it is not taken over.
            if (item == null || item.parentItem != null || head == null) return false;
            // The item goes under the head node before the base class records the attachment, so
            // it follows the head. keepWorld stops it from jumping; only updatePosition moves it,
            // to the kind's putHeadX at height 0.
            item.Node.SetParent(head, keepWorld: true);
            if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putHeadX, 0f);
        }
        return base.AttachItem(item!, depthType, attachType, updatePosition);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (!HasDragPose()) return;
        ZKTransform.SetObjectActive(FindChild(model, "Drag"), true);
        if (modelSprite != null) modelSprite.Enabled = false;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // The base call handles the drop and may end with this pet destroyed, so its nodes are
        // touched only while it is alive.
        if (!HasDragPose() || !IsAlive) return;
        ZKTransform.SetObjectActive(FindChild(model, "Drag"), false);
        // The model's sprite belongs to the Normal look alone; switching it on for a fat or messy
        // pet would show two bodies at once.
        if (modelSprite != null) modelSprite.Enabled = bodyState == BodyState.Normal;
    }

    /// <summary>
    /// Only the first key and value pair of the kind's parameters is looked at: "i1" with the value
    /// "1" turns the drag pose on.
    /// </summary>
    bool HasDragPose()
    {
        var keys = itemData.parmsKey;
        var vals = itemData.parmsVal;
        return keys is { Length: > 0 } && vals is { Length: > 0 } && keys[0] == "i1" && vals[0] == "1";
    }

    /// <summary>Droppings, while fewer than the kind's amount are about.</summary>
    public override void DoubleTouch(TouchEventData touchEventData)
    {
        var ids = itemData.createIds;
        if (ids is not { Length: > 0 } || archiveData == null) return;
        // Only droppings that still exist count: with an amount of 3 and five recorded, of which
        // two are left, another may be made.
        if (LivingCreated() >= itemData.createAmount) return;
        var p = GetPosition();
        var made = Scene.Instance.CreateItem(ids[Random().RangeExclusive(0, ids.Length)], new Vec2(p.X, p.Y), GameConst.LAYER_SCENE);
        if (made == null) return;
        AddCreateItem(made);
        made.DropDown(new Vec3(p.X, p.Y - 0.2f, p.Z), true);
        // The upper bound is excluded, so the sound's suffix is 1, 2 or 3.
        AudioManager.Instance.PlaySound(AudioConst.SHIT + Random().RangeExclusive(1, 4));
    }

    int LivingCreated()
    {
        var n = 0;
        var place = ItemContext.Current.place;
        foreach (var index in archiveData!.createIndexs)
            if (Exists(place?.GetItem(index))) n++;
        return n;
    }

    public override void AddBubbleEfc(string efcName)
    {
        // One bubble effect at a time: a second request is ignored until RemoveBubbleEfc clears
        // the field.
        if (bubbleEfc != null || mouth == null) return;
        var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + efcName);
        if (efc == null) return;
        efc.SetParent(mouth, keepWorld: false);
        efc.LocalPosition = new Vec3(0f, 0f, -0.0004f);
        efc.LocalScale = Vec3.One;
        bubbleEfc = efc;
    }

    public override void RemoveBubbleEfc()
    {
        if (bubbleEfc == null) return;
        // An effect that is already destroyed is not handed back to the pool, but the field is
        // cleared either way so that a new one can be added.
        if (bubbleEfc.IsAlive) GamePoolManager.Existing?.Despawn(bubbleEfc);
        bubbleEfc = null;
    }

    public override void SetColliderEnabled(bool val)
    {
        base.SetColliderEnabled(val);
        // The mouth and head have colliders of their own, which must follow the item's or the pet
        // could still be fed or dressed while switched off.
        if (mouthColl != null) mouthColl.Enabled = val;
        if (headColl != null) headColl.Enabled = val;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Init reads these two back as data.state and data.intParam1, where 1 means ill. Timers
        // are not written, so a pending cure or growth is lost on reload.
        obj[A.STATE] = R.Int((int)bodyState);
        obj[A.INT_PARAM_1] = R.Int(isIll ? 1 : 0);
    }

    protected override void OnDestroyed()
    {
        // The effect hangs under the mouth, so it goes back to the pool before the base class
        // finishes the teardown.
        RemoveBubbleEfc();
        base.OnDestroyed();
    }
}
