/*
 * Builds and dresses one person: Init takes the record, and InitCharacter wraps the rig nodes in
 * part objects, hangs triggers on them and fills each part with sprites from the shared template.
 * Parts whose rig node is missing stay null, so the methods reach them through null checks. The
 * Change methods shed the old garment into the loaded place first and only then call the matching
 * Init method, because the worn id is read from the parts. The same live parts feed the getters
 * and PackData, so a save holds the current look rather than the one loaded.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// A person of the town. Its model carries a rig under "Model/Body" (head with face and hair, two arms, two legs)
/// whose sprites are copied from the shared character template by the decimal ids of its record, tinted by its body,
/// head and hair colours. Garments dropped on it dress it; poses, holding, eating and health are in the other part.
/// </summary>
public partial class CharacterItem : BaseItem
{
    public const float CHARACTER_HEIGHT = 2.9f;
    public const float SIT_Y_GAP = 0.852f;
    public const float LIE_LEFT_ANGLE = 90f;
    /// <summary>
    /// Path prefix inside the shared template, which is searched from its root. Rig searches from
    /// the model node instead, so its paths begin at "Body" without "Model/".
    /// </summary>
    const string T = "Model/Body/";

    /// <summary>
    /// Result of CalculateHeight; it does not drop below CHARACTER_HEIGHT there.
    /// </summary>
    public float characterHeight = CHARACTER_HEIGHT;
    /// <summary>
    /// Height of the head node within the body, read once from the rig in InitCharacter.
    /// CalculateHeight measures hair and headwear from it, so it must be set before the first
    /// SetHair.
    /// </summary>
    public float headStartY;
    public float hairStartY;
    public Head? head;
    public Body? body;
    public Hand? leftHand, rightHand;
    public Leg? leftLeg, rightLeg;
    public Face? face;
    public Hair? frontHair, backHair;
    /// <summary>
    /// The record's own head tint. Red, green and blue all 0 means no own tint, and the head then
    /// follows the body colour (see InitHeadColor).
    /// </summary>
    public Rgba32 headColor;
    public CharacterAnimator? animator;
    public bool isIll;
    public float waitCure;
    public Vec2 lastMovePos = new(-100f, -100f);
    public bool isPlayBlowHairAnim;
    public float tempHairScale, tempHairAngle;
    public bool isPlayShakeAnim;
    public float tempShakeX, tempShakeY;
    public float blinkTime;
    /// <summary>A locked person refuses dressing and putting on (machines that hold a person set it).</summary>
    public bool isLock;

    /// <summary>The part triggers in the order they were made.</summary>
    public readonly List<ItemComponentTrigger> componentTriggers = new();

    /// <summary>
    /// headColor must be set before InitCharacter, since InitHead tints the head from it while the
    /// rig is being built.
    /// </summary>
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        headColor = data.color;
        InitCharacter();
        // The ill flag travels in intParam1, which PackData writes as 1 or 0. IsIll is called only
        // on a difference, after the rig exists, so a healthy record leaves the default look
        // untouched.
        var ill = data.intParam1 == 1;
        if (ill != isIll) IsIll(ill);
    }

    // ---- rig and look ----

    SceneNode? Rig(string path)
    {
        // A missing model or node is reported with the kind id and gives null; callers must then
        // leave that part out rather than stop.
        var n = model?.Find(path);
        if (n == null) ItemContext.Current.ErrorOnce("物件" + KindId + " 未配置Model/" + path);
        return n;
    }

    /// <summary>A node of the shared character template, or null.</summary>
    public static SceneNode? Template(string path) => AssetBundleManager.Instance.characterResource?.Find(path);

    /// <summary>
    /// Order matters here: parts first, then the start heights, triggers and animator that read
    /// them, and last the look from the record. Without a "Body" node it returns at once, leaving
    /// the parts and the animator null.
    /// </summary>
    public virtual void InitCharacter()
    {
        var bodyTrans = Rig("Body");
        if (bodyTrans == null) return;
        // A missing template is only reported. The rig is still built, but each Template call
        // below then gives null, so the setters get no sprites to copy.
        if (AssetBundleManager.Instance.characterResource == null)
            ItemContext.Current.ErrorOnce("物件" + KindId + " 的人物模板未加载");
        body = new Body(bodyTrans, -10, -13, 20, -1, -11, 18);
        var headTrans = Rig("Body/Head");
        if (headTrans != null) head = new Head(headTrans, -12);
        var faceTrans = Rig("Body/Head/Face");
        if (faceTrans != null) face = new Face(faceTrans);
        var fh = Rig("Body/Head/FrontHair");
        if (fh != null) frontHair = new Hair(fh, Hair.Dir.Front);
        var bh = Rig("Body/Head/BackHair");
        if (bh != null) backHair = new Hair(bh, Hair.Dir.Back);
        var lh = Rig("Body/LeftHand");
        if (lh != null) leftHand = new Hand(lh, Hand.Dir.Left);
        var rh = Rig("Body/RightHand");
        if (rh != null) rightHand = new Hand(rh, Hand.Dir.Right);
        var ll = Rig("Body/LeftLeg");
        if (ll != null) leftLeg = new Leg(ll, Leg.Dir.Left);
        var rl = Rig("Body/RightLeg");
        if (rl != null) rightLeg = new Leg(rl, Leg.Dir.Right);

        headStartY = headTrans?.LocalPosition.Y ?? 0f;
        // Front hair is a child of the head, so its local height is added to the head's. With the
        // head at 1.9 and the hair at 0.3 inside it, hair starts at 2.2.
        hairStartY = headStartY + (fh?.LocalPosition.Y ?? 0f);

        // The two flags choose the handlers. Hands and legs react to items entering, leaving and
        // being attached; head, face and body only to attaching; the mouth only to entering and
        // leaving. The arm triggers sit on the lower arm, the leg triggers on the whole leg.
        InitComponentTrigger(leftHand?.lowerArm, TriggerType.LeftHand, true, true);
        InitComponentTrigger(rightHand?.lowerArm, TriggerType.RightHand, true, true);
        InitComponentTrigger(ll, TriggerType.LeftLeg, true, true);
        InitComponentTrigger(rl, TriggerType.RightLeg, true, true);
        InitComponentTrigger(headTrans, TriggerType.Head, false, true);
        InitComponentTrigger(faceTrans, TriggerType.Face, false, true);
        InitComponentTrigger(face?.mouth, TriggerType.Mouth, true, false);
        InitComponentTrigger(bodyTrans, TriggerType.Body, false, true);

        animator = new CharacterAnimator(leftHand, rightHand, leftLeg, rightLeg);

        var d = archiveData!;
        InitTops(d.topsId);
        body.SetTopsIcon(d.topsIconId);
        InitPants(d.pantsId);
        InitShoes(d.shoesId);
        // The body colour has to be in place before InitHead, because a head without its own tint
        // reads body.bodyColor.
        InitBody(d.bodyId, d.bodyColor);
        InitHead(d.headId);
        // SetHair also recalculates the height, which needs the start heights set above.
        SetHair(d.hairId);
        SetHairColor(d.hairColor);
        InitFace(d.browId, d.eyeId, d.noseId, d.mouthId, d.featureId);
        ResetBlinkTime();
    }

    /// <summary>Puts a part on the part-trigger layer with a trigger owned by this person.</summary>
    public void InitComponentTrigger(SceneNode? trans, TriggerType type, bool enterExit, bool attach)
    {
        if (trans == null) return;
        trans.Layer = LayerConst.ITEM_COMPONENT;
        // An existing trigger on the node is reused and initialised again, so a node does not get
        // two. The list below is appended to on each call, however, so call this once per node.
        var trigger = trans.Get<ItemComponentTrigger>() ?? trans.Add<ItemComponentTrigger>();
        trigger.Init(this, type,
            enterExit ? OnComponentEnterTrigger : null,
            enterExit ? OnComponentExitTrigger : null,
            attach ? OnComponentAttachItemTrigger : null);
        componentTriggers.Add(trigger);
    }

    /// <summary>
    /// One tops id covers front, back and both segments of each arm. Each piece is looked up under
    /// its own path, and an id with no node there hands null to the setter. This only changes the
    /// look; ChangeTops is the way to swap garments.
    /// </summary>
    public virtual void InitTops(int id)
    {
        if (body == null) return;
        var copy = Template(T + "Tops/" + id);
        body.SetTops(id, copy, Template(T + "Tops/" + id + "Back"));
        leftHand?.SetClothing(id, Template(T + "LeftHand/UpperArm/Clothing/" + id), Template(T + "LeftHand/UpperArm/LowerArm/Clothing/" + id));
        rightHand?.SetClothing(id, Template(T + "RightHand/UpperArm/Clothing/" + id), Template(T + "RightHand/UpperArm/LowerArm/Clothing/" + id));
    }

    /// <summary>
    /// Sets the skin sprites and tint of trunk and limbs from one id. The head is not tinted here,
    /// so a caller that changes the colour must follow with InitHead or InitHeadColor.
    /// </summary>
    public virtual void InitBody(int id, Rgba32 color)
    {
        if (body == null) return;
        body.SetBody(id, Template(T + id), color);
        if (leftHand == null) return;
        leftHand.SetBody(id, Template(T + "LeftHand/UpperArm/" + id), Template(T + "LeftHand/UpperArm/LowerArm/" + id), color);
        rightHand?.SetBody(id, Template(T + "RightHand/UpperArm/" + id), Template(T + "RightHand/UpperArm/LowerArm/" + id), color);
        leftLeg?.SetBody(id, Template(T + "LeftLeg/UpperLeg/" + id), Template(T + "LeftLeg/UpperLeg/LowerLeg/" + id), color);
        rightLeg?.SetBody(id, Template(T + "RightLeg/UpperLeg/" + id), Template(T + "RightLeg/UpperLeg/LowerLeg/" + id), color);
    }

    public void InitPants(int id)
    {
        body?.SetPants(id, Template(T + "Pants/" + id), Template(T + "Pants/" + id + "Back"));
        if (leftLeg != null)
        {
            // Compares the pants worn so far with the new ones, so it must run before
            // rightLeg.SetClothing below is given the new id. Going from a hiding pair to an
            // ordinary one shows the lower leg again; between two hiding pairs it stays hidden.
            if (rightLeg != null && GameConst.HIDE_RIGHT_LEG_PANTS.Contains(rightLeg.clothingId) && !GameConst.HIDE_RIGHT_LEG_PANTS.Contains(id))
                ShowRightLowerLeg(true);
            leftLeg.SetClothing(id, Template(T + "LeftLeg/UpperLeg/Clothing/" + id), Template(T + "LeftLeg/UpperLeg/LowerLeg/Clothing/" + id));
        }
        if (rightLeg != null)
        {
            rightLeg.SetClothing(id, Template(T + "RightLeg/UpperLeg/Clothing/" + id), Template(T + "RightLeg/UpperLeg/LowerLeg/Clothing/" + id));
            // Hiding comes after the clothing is set, as the last word on the right lower leg.
            if (GameConst.HIDE_RIGHT_LEG_PANTS.Contains(id)) ShowRightLowerLeg(false);
        }
    }

    /// <summary>
    /// Switches the bare leg sprite, the attach point and the shoe together, so that no shoe or
    /// attached item is left floating where the lower leg is not drawn.
    /// </summary>
    void ShowRightLowerLeg(bool val)
    {
        CharacterComponent.Child(rightLeg?.lowerLeg, "Sprite")?.SetActive(val);
        rightLeg?.attachPoint?.SetActive(val);
        rightLeg?.shoes?.SetActive(val);
    }

    public void InitShoes(int id)
    {
        leftLeg?.SetShoes(id, Template(T + "LeftLeg/UpperLeg/LowerLeg/Shoe/" + id));
        rightLeg?.SetShoes(id, Template(T + "RightLeg/UpperLeg/LowerLeg/Shoe/" + id));
    }

    public void InitHead(int id)
    {
        head?.SetHead(id, Template(T + "Head/" + id));
        InitHeadColor();
    }

    /// <summary>
    /// Picks the head tint in three steps: own colour, then the live body colour, then the record's
    /// body colour or white. Alpha is not looked at: (0, 0, 0) follows the body, while (1, 0, 0)
    /// counts as an own tint.
    /// </summary>
    public void InitHeadColor()
    {
        if (head == null) return;
        head.SetColor(headColor.R != 0 || headColor.G != 0 || headColor.B != 0 ? headColor : body?.bodyColor ?? GetBaseBodyColor());
    }

    Rgba32 GetBaseBodyColor() => archiveData?.bodyColor ?? Rgba32.White;

    /// <summary>
    /// Passing a colour with red, green and blue at 0 returns the head to the body colour.
    /// </summary>
    public void ChangeHeadColor(Rgba32 color)
    {
        if (color == headColor) return;
        headColor = color;
        InitHeadColor();
    }

    /// <summary>
    /// Without front hair nothing changes, not even the back hair. New hair may be taller or
    /// shorter, so the height is worked out again at the end.
    /// </summary>
    public void SetHair(int id)
    {
        if (frontHair == null) return;
        frontHair.SetHair(id, Template(T + "Head/FrontHair/" + id));
        backHair?.SetHair(id, Template(T + "Head/BackHair/" + id));
        CalculateHeight();
    }

    public void SetHairColor(Rgba32 color)
    {
        if (frontHair == null) return;
        frontHair.SetHairColor(color);
        backHair?.SetHairColor(color);
    }

    public void InitHair(int id, Rgba32 color)
    {
        SetHair(id);
        SetHairColor(color);
    }

    /// <summary>
    /// Each feature has its own id and template folder; Face skips an id it already shows.
    /// </summary>
    public void InitFace(int browId, int eyeId, int noseId, int mouthId, int featureId)
    {
        if (face == null) return;
        const string F = T + "Head/Face/";
        face.SetBrow(browId, Template(F + "Brow/" + browId));
        face.SetEye(eyeId, Template(F + "Eye/" + eyeId));
        face.SetNose(noseId, Template(F + "Nose/" + noseId));
        face.SetMouth(mouthId, Template(F + "Mouth/" + mouthId));
        face.SetFeature(featureId, Template(F + "Feature/" + featureId));
    }

    public void InitTopsIcon(int id) => body?.SetTopsIcon(id);

    /// <summary>
    /// The body is coloured first because InitHeadColor may read the new colour back from it. A
    /// head with its own tint keeps that tint.
    /// </summary>
    public void SetBodyColor(Rgba32 color)
    {
        if (body == null) return;
        body.SetColor(color);
        InitHeadColor();
        leftHand?.SetColor(color);
        rightHand?.SetColor(color);
        leftLeg?.SetColor(color);
        rightLeg?.SetColor(color);
    }

    /// <summary>
    /// These getters read the live parts, not the record, and give 0 for a missing part. The Change
    /// methods rely on them or on the same fields to know what is being taken off.
    /// </summary>
    public int GetTopsId() => body?.topsId ?? 0;
    public int GetHairId() => frontHair?.hairId ?? 0;
    public Rgba32 GetHairColor() => frontHair?.color ?? Rgba32.Black;
    public int GetBrowId() => face?.browId ?? 0;
    public int GetEyeId() => face?.eyeId ?? 0;
    public int GetNoseId() => face?.noseId ?? 0;
    public int GetMouthId() => face?.mouthId ?? 0;
    public int GetFeatureId() => face?.featureId ?? 0;
    public int GetPantsId() => body?.pantsId ?? 0;
    /// <summary>
    /// Shoes are set as a pair by InitShoes, so the left leg answers for both.
    /// </summary>
    public int GetShoesId() => leftLeg?.shoesId ?? 0;
    public int GetBodyId() => body?.bodyId ?? 0;
    public int GetHeadId() => head?.headId ?? 0;
    public override Rgba32 GetBodyColor() => body?.bodyColor ?? base.GetBodyColor();

    /// <summary>The standing height the drawer stacks by: hair and anything on the head or face count.</summary>
    public virtual void CalculateHeight()
    {
        var h = CHARACTER_HEIGHT;
        // Hidden hair does not count. With hairStartY 2.2 and a front and back hair of 0.5 and
        // 0.9, the sum is 3.1 and beats the base 2.9; with 0.5 and 0.6 the sum is 2.8 and 2.9
        // stays.
        if (frontHair != null && frontHair.IsVisibled())
            h = Math.Max(CHARACTER_HEIGHT, hairStartY + Math.Max(frontHair.hairHeight, backHair?.hairHeight ?? 0f));
        foreach (var c in childItems)
        {
            if (c.attachType is not (AttachType.PutHead or AttachType.PutFace)) continue;
            // The model's local height is doubled to reach the top of the item, which treats the
            // model as centred half its height above the node. Head at 1.9, node at 0.6 and model
            // at 0.3 give 1.9 + 0.6 + 0.6 = 3.1.
            var cm = c.model?.LocalPosition.Y ?? 0f;
            h = Math.Max(h, headStartY + c.Node.LocalPosition.Y + 2f * cm);
        }
        characterHeight = h;
    }

    // ---- dressing ----

    static Scene? LoadedScene => ItemContext.Current.place as Scene;

    /// <summary>Wears a tops garment; the worn one (or the built-in tops as a new garment) falls out.</summary>
    public bool ChangeTops(ClothingItem tops)
    {
        // Refused before anything is touched, so false means the person and the garment are both
        // unchanged.
        if (isLock || tops?.archiveData == null) return false;
        var p = GetPosition();
        // The loop only finds the worn garment. Releasing it waits until after the loop, so the
        // child list is not altered while it is being walked.
        BaseItem? worn = null;
        foreach (var c in childItems)
            if (c.attachType == AttachType.Wear && c.itemData.scriptType == ItemScriptTypeConst.CLOTHING)
            {
                worn = c;
                break;
            }
        if (worn is ClothingItem old)
        {
            // Moved up to body height while keeping its own depth, so the fall starts from the
            // person; it must be released before DropOut, which leaves an item that still has a
            // parent out of the layer.
            old.SetPosition(p.X, p.Y + SIT_Y_GAP, old.GetPosition().Z);
            ReleaseAttachItem(old);
            old.CheckState();
            DropOut(old, p);
        }
        else if (worn == null && body != null)
        {
            // No worn garment means the tops came with the record. body.topsId and topsIconId
            // still hold the old values here, which is why this runs before InitTops. An id
            // without clothing data drops nothing.
            var data = SceneModel.Instance.GetClothingDataByTopsId(body.topsId);
            if (data != null && LoadedScene?.CreateItem(data.id, new Vec2(p.X, p.Y + SIT_Y_GAP), GameConst.LAYER_SCENE) is { } made)
            {
                (made as ClothingItem)?.SetIcon(body.topsIconId);
                DropOut(made, p);
            }
        }

        var newId = tops.itemData.topsId;
        // Some tops cover the legs, or legs and feet. Id 0 takes the lower garments off, and the
        // Change methods drop the old ones and play their own feedback on top of the one below.
        if (GameConst.NULL_PANTS_SHOES_TOPS.Contains(newId))
        {
            ChangePants(0);
            ChangeShoes(0);
        }
        else if (GameConst.NULL_PANTS_TOPS.Contains(newId)) ChangePants(0);
        InitTops(newId);
        body?.SetTopsIcon(tops.topsIconId);
        // The garment leaves its former holder before it is attached here, so it does not hang on
        // two parents.
        tops.parentItem?.ReleaseAttachItem(tops);
        AttachItem(tops, DepthType.Front, AttachType.Wear, false);
        PopFeedback(new Vec3(p.X, p.Y + 1.2f, p.Z - 0.003f), new Vec3(p.X, p.Y + 1.0f, p.Z - 0.003f));
        return true;
    }

    public bool ChangePants(int id)
    {
        if (isLock) return false;
        var p = GetPosition();
        // Looks up the pants still worn, so it must come before InitPants stores the new id. An id
        // without item data, or a place that is no Scene, leaves nothing to drop.
        var data = SceneModel.Instance.GetItemDataByPantsId(body?.pantsId ?? 0);
        if (data != null && LoadedScene?.CreateItem(data.id, new Vec2(p.X, p.Y + SIT_Y_GAP), GameConst.LAYER_SCENE) is { } made)
            DropOut(made, p);
        // Pants that include the feet push the shoes off as well.
        if (GameConst.NULL_SHOES_PANTS.Contains(id)) ChangeShoes(0);
        InitPants(id);
        var at = new Vec3(p.X, p.Y + 0.4f, p.Z - 0.003f);
        PopFeedback(at, at);
        return true;
    }

    public bool ChangeShoes(int id)
    {
        if (isLock) return false;
        var p = GetPosition();
        // Reads the old id from the left leg before InitShoes replaces it. Shoes appear at foot
        // height, not at SIT_Y_GAP as tops and pants do.
        var data = SceneModel.Instance.GetItemDataByShoesId(leftLeg?.shoesId ?? 0);
        if (data != null && LoadedScene?.CreateItem(data.id, new Vec2(p.X, p.Y), GameConst.LAYER_SCENE) is { } made)
            DropOut(made, p);
        InitShoes(id);
        PopFeedback(new Vec3(p.X, p.Y + 0.6f, p.Z - 0.003f), new Vec3(p.X, p.Y + 0.2f, p.Z - 0.003f));
        return true;
    }

    /// <summary>How far above a person's feet the ground search for a shed garment starts.</summary>
    const float DROP_SEARCH_LIFT = 0.1f;

    /// <summary>
    /// An old garment falls to the ground below the person. The search starts just above the feet: a point below them
    /// lies inside the floor, where the search would find the floor at that point and sink the garment into it. With no
    /// ground found the garment still stays in the loaded place.
    /// </summary>
    protected static void DropOut(BaseItem item, Vec3 person)
    {
        item.DropDown(new Vec3(person.X, person.Y + DROP_SEARCH_LIFT, person.Z), false);
        var place = ItemContext.Current.place;
        // Only a garment with no holder after the drop is put on the scene layer, and only if its
        // record does not already name that layer and this map. One that ended up attached to
        // something stays with it.
        if (place != null && item.parentItem == null && item.archiveData != null
            && (item.archiveData.layer != GameConst.LAYER_SCENE || item.archiveData.mapId != place.GetMapId()))
            place.AttachItemToLayer(item, GameConst.LAYER_SCENE);
    }

    /// <summary>
    /// Callers pass a z 0.003 smaller than the person's, which draws the effects in front.
    /// </summary>
    static void PopFeedback(Vec3 explodeAt, Vec3 blinkAt)
    {
        AudioManager.Instance.PlaySound("sound_explode");
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", explodeAt, 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", blinkAt, 3f);
    }

    // ---- colliders and depth ----

    public override void SetColliderEnabled(bool val)
    {
        base.SetColliderEnabled(val);
        body?.SetBoxColliderEnabled(val);
        head?.SetBoxColliderEnabled(val);
        face?.SetBoxColliderEnabled(val);
        leftHand?.SetBoxColliderEnabled(val);
        rightHand?.SetBoxColliderEnabled(val);
        leftLeg?.SetBoxColliderEnabled(val);
        rightLeg?.SetBoxColliderEnabled(val);
    }

    /// <summary>Riding: one side's arm and leg behind the body, the back hair further back; false restores the built depths.</summary>
    public void SetHalfSideToBack(bool toBack, bool isLeft)
    {
        // A larger z lies further back. With isLeft true the left arm and leg go to 0.0001 and the
        // right ones to 0; setting both sides each time lets the rider turn round without a
        // restore in between. The back hair at 0.00024 stays behind the limbs.
        const float behind = 0.0001f;
        if (toBack)
        {
            ZKTransform.SetLocalZ(leftHand?.transform, isLeft ? behind : 0f);
            ZKTransform.SetLocalZ(leftLeg?.transform, isLeft ? behind : 0f);
            ZKTransform.SetLocalZ(rightHand?.transform, isLeft ? 0f : behind);
            ZKTransform.SetLocalZ(rightLeg?.transform, isLeft ? 0f : behind);
            ZKTransform.SetLocalZ(backHair?.transform, 0.00024f);
        }
        else
        {
            ZKTransform.SetLocalZ(leftHand?.transform, 0f);
            ZKTransform.SetLocalZ(leftLeg?.transform, 0f);
            ZKTransform.SetLocalZ(rightHand?.transform, 0f);
            ZKTransform.SetLocalZ(rightLeg?.transform, 0f);
            ZKTransform.SetLocalZ(backHair?.transform, Hair.BACK_Z * CharacterComponent.Z_UNIT);
        }
    }

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        // A rider takes the exact world depth of its ride, after the base has set its own, so the
        // tiny local offsets from SetHalfSideToBack decide what shows in front.
        if (parentItem?.archiveData?.itemData.scriptType == ItemScriptTypeConst.RIDE)
            ZKTransform.SetZ(Node, parentItem.Node.Position.Z);
    }

    public override void ResetState()
    {
        base.ResetState();
        ResetPosition();
    }

    /// <summary>
    /// A person standing free in the shown place goes back to where it was saved. One that hangs on something (lies in
    /// a bed, rides) stays where its holder put it: moving it to its stored point would pull it out of the bed.
    /// </summary>
    public virtual void ResetPosition()
    {
        var d = archiveData;
        // Applies only to a person whose record names the shown map and who is not in the storage
        // box. With no place loaded the shown map counts as 0.
        if (d == null || d.mapId != (ItemContext.Current.place?.GetMapId() ?? 0) || d.layer == GameConst.LAYER_STORAGE_BOX) return;
        if (parentItem != null || attachType is AttachType.Place or AttachType.PlacePoint or AttachType.Sit) return;
        SetPosition(d.mapX, d.mapY);
        // The position is read back after the move, so d.x and d.y hold where the person really
        // stands, even if SetPosition adjusted the point.
        var p = GetPosition();
        d.x = p.X;
        d.y = p.Y;
    }

    // ---- save ----

    public override void PackData(JsonObject obj)
    {
        // The base writes first, so the keys set here win over any it shares.
        base.PackData(obj);
        obj[A.HEAD_ID] = R.Int(GetHeadId());
        obj[A.TOPS_ID] = R.Int(GetTopsId());
        obj[A.BODY_ID] = R.Int(GetBodyId());
        obj[A.BROW_ID] = R.Int(GetBrowId());
        obj[A.EYE_ID] = R.Int(GetEyeId());
        obj[A.NOSE_ID] = R.Int(GetNoseId());
        obj[A.MOUTH_ID] = R.Int(GetMouthId());
        obj[A.FEATURE_ID] = R.Int(GetFeatureId());
        var bc = GetBodyColor();
        obj[A.BODY_COLOR_R] = R.Int(bc.R);
        obj[A.BODY_COLOR_G] = R.Int(bc.G);
        obj[A.BODY_COLOR_B] = R.Int(bc.B);
        // Init reads this value back as 1 for ill.
        obj[A.INT_PARAM_1] = R.Int(isIll ? 1 : 0);
        // The raw head tint is saved, not the colour shown, so a head that follows the body is
        // stored as 0, 0, 0 and keeps following it after loading.
        obj[A.COLOR_R] = R.Int(headColor.R);
        obj[A.COLOR_G] = R.Int(headColor.G);
        obj[A.COLOR_B] = R.Int(headColor.B);
        PackDetialData(obj);
    }

    public virtual void PackDetialData(JsonObject obj)
    {
        obj[A.HAIR_ID] = R.Int(GetHairId());
        obj[A.TOPS_ICON_ID] = R.Int(body?.topsIconId ?? 0);
        obj[A.PANTS_ID] = R.Int(GetPantsId());
        obj[A.SHOES_ID] = R.Int(GetShoesId());
        var hc = GetHairColor();
        obj[A.HAIR_COLOR_R] = R.Int(hc.R);
        obj[A.HAIR_COLOR_G] = R.Int(hc.G);
        obj[A.HAIR_COLOR_B] = R.Int(hc.B);
        var d = archiveData;
        // Without a record or a map there is no position to write, so only the look is packed
        // here.
        if (d == null || d.mapId == 0) return;
        var scene = LoadedScene;
        var shown = ItemContext.Current.place?.GetMapId() ?? 0;
        // Live means the node's position can be used: the person is on the shown map, or in an
        // elevator, cable car or estate car that exists in the loaded scene. Someone whose map is
        // MAP_CABLE_CAR is live only while isCableCarExist is true. A boxed person is not live,
        // whatever the map.
        var live = d.layer != GameConst.LAYER_STORAGE_BOX && (d.mapId == shown
            || (d.mapId == GameConst.MAP_ELEVATOR && scene is { isElevatorExist: true })
            || (d.mapId == GameConst.MAP_CABLE_CAR && scene is { isCableCarExist: true })
            || (d.mapId == GameConst.MAP_ESTATE_CAR && scene is { isEstateCarExist: true }));
        if (live)
        {
            var p = GetPosition();
            obj[A.MAP_X] = R.Text5(p.X);
            obj[A.MAP_Y] = R.Text5(p.Y);
        }
        else
        {
            // For a person who is elsewhere the node's position says nothing about that map, so
            // the stored point is passed through unchanged with its reset and place values.
            obj[A.MAP_X] = R.Text5(d.mapX);
            obj[A.MAP_Y] = R.Text5(d.mapY);
            obj[A.RESET_PLACE] = R.Int(d.resetPlace ? 1 : 0);
            obj[A.PLACE_X] = R.Number(d.placeX);
            obj[A.PLACE_Y] = R.Number(d.placeY);
        }
    }
}
