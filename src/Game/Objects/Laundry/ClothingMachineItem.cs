/*
 * Runs a sewing cycle as a small state machine held in anim and animTimer. A press on a garment
 * button in TouchDown starts it, and OnLateFrame then lowers the door, waits SEW_TIME, calls Sew
 * and raises the door again. The arrows only change iconId, which Sew puts on the new garment and
 * PackData saves. ReleaseAttachItem starts a separate closing move when the machine becomes empty.
 * Init looks up the scene nodes that the other methods use, so it has to run before touches and
 * frames.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>
/// The clothing machine: the arrows of its display pick a print, and a garment button sews: the door closes, the lamps
/// blink for 2 s, the garments inside are taken away and a new garment of the button's kind, wearing the print, hangs
/// in the machine when the door opens again. Taking the last garment out closes the door.
/// </summary>
public class ClothingMachineItem : BaseItem
{
    /// <summary>
    /// MoveDown1 closes the door before sewing and leads to StayDown; MoveDown2 closes it over an
    /// empty machine and ends in Static.
    /// </summary>
    public enum Anim { Static = 0, MoveUp1 = 1, StayDown = 2, MoveDown1 = 3, MoveDown2 = 4 }

    public const float UP_POSITION = 1.84f;
    public const float DOWN_POSITION = 0.58f;
    const float SEW_TIME = 2f;

    public int iconId;
    public int minIconId = 1;
    public int maxIconId;
    /// <summary>
    /// Sibling index of the pressed garment button, kept from the press until Sew reads it after
    /// the door has closed and the sewing time has passed.
    /// </summary>
    public int selectClothingIndex;
    public SceneNode? clothingSelector, door, leftBtn, rightBtn;
    public SpriteView? displaySpriteRenderer;
    public FrameAnimation? leftLightAnim, rightLightAnim, tipsAnim;
    public Anim anim = Anim.Static;
    /// <summary>
    /// Seconds spent in the current stage. A door move lasts one second, so the same value serves
    /// as the fraction of the way travelled.
    /// </summary>
    public float animTimer;
    /// <summary>Reused for the garments taken away at the end of sewing.</summary>
    readonly List<BaseItem> sewn = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var display = FindChild(frontMask, "Display");
        ZKTransform.SetLocalZ(display, -0.00002f);
        leftBtn = FindChild(display, "LeftBtn");
        rightBtn = FindChild(display, "RightBtn");
        if (leftBtn != null) leftBtn.Layer = LayerConst.ITEM_CHECK_AREA;
        if (rightBtn != null) rightBtn.Layer = LayerConst.ITEM_CHECK_AREA;
        displaySpriteRenderer = display?.Get<SpriteView>();

        clothingSelector = FindChild(frontMask, "ClothingSelector");
        ZKTransform.SetLocalZ(clothingSelector, -0.00002f);
        if (clothingSelector != null)
            foreach (var b in clothingSelector.Children) b.Layer = LayerConst.ITEM_CHECK_AREA;

        minIconId = 1;
        // Print ids run from 1 up to and including the number of icons, so 12 icons give ids 1 to
        // 12.
        maxIconId = AssetBundleManager.Instance.topsIcons.Count;

        door = FindChild(frontMask, "Door");
        var mask = FindChild(frontMask, "Mask");
        ZKTransform.SetLocalZ(mask, -0.00001f);
        leftLightAnim = Lamp(mask, "LightLeft");
        rightLightAnim = Lamp(mask, "LightRight");
        tipsAnim = Lamp(mask, "Tips");
        ZKTransform.SetLocalZ(FindChild(mask, "TipsMask"), -0.00002f);

        // Comes after minIconId and maxIconId are set, because SetIcon wraps against them: with 12
        // prints, a saved state of 0 becomes print 12.
        iconId = data.state;
        SetIcon(iconId);
        if (childItems.Count == 0) ZKTransform.SetLocalY(door, DOWN_POSITION);
    }

    /// <summary>Once the saved garments hang in it again, the door stands open over them.</summary>
    public override void ResetState()
    {
        base.ResetState();
        // Only a resting door is moved here, so a running cycle keeps control of the door's
        // height.
        if (anim == Anim.Static && childItems.Count > 0) ZKTransform.SetLocalY(door, UP_POSITION);
    }

    static FrameAnimation? Lamp(SceneNode? mask, string name)
    {
        var node = FindChild(mask, name);
        ZKTransform.SetLocalZ(node, -0.00001f);
        return node?.Get<FrameAnimation>();
    }

    public void SetIcon(int id)
    {
        // Steps past either end wrap round: with prints 1 to 12, id 0 gives 12 and id 13 gives 1.
        iconId = id < minIconId ? maxIconId : id > maxIconId ? minIconId : id;
        // This edition has no print pictures: the display stays blank.
        if (displaySpriteRenderer != null) displaySpriteRenderer.Sprite = AssetBundleManager.Instance.GetTopsIcon(iconId);
    }

    public static void SetBtnState(SceneNode? trans, bool isDown)
    {
        ZKTransform.SetObjectActive(FindChild(trans, "Down"), isDown);
        ZKTransform.SetObjectActive(FindChild(trans, "Up"), !isDown);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Presses are ignored while the door moves or the machine sews, so neither the print nor
        // the garment kind can change in the middle of a cycle.
        if (anim != Anim.Static || model == null) return;
        var hit = HitButton(touchEventData.curPos);
        if (hit == null) return;
        if (hit == leftBtn)
        {
            SetIcon(iconId - 1);
            SetBtnState(leftBtn, true);
            AudioManager.Instance.PlaySound("sound_btn_1");
        }
        else if (hit == rightBtn)
        {
            SetIcon(iconId + 1);
            SetBtnState(rightBtn, true);
            AudioManager.Instance.PlaySound("sound_btn_1");
        }
        else if (clothingSelector != null && hit.Parent == clothingSelector)
        {
            // The limit is tested before anything changes, so a refused press leaves the door, the
            // lamps and the garments inside as they were. Garments that are still listed count,
            // even if sewing would take them away.
            if (archiveData!.createIndexs.Count >= itemData.createAmount)
            {
                AudioManager.Instance.PlaySound("sound_error");
                return;
            }
            selectClothingIndex = hit.GetSiblingIndex();
            SetBtnState(hit, true);
            AudioManager.Instance.PlaySound("sound_btn_1");
            // Garments inside can't be grabbed during the cycle; pulling out the last one would
            // make ReleaseAttachItem replace the running stage. The end of MoveUp1 switches the
            // colliders on again.
            foreach (var c in childItems)
                if (c.itemData.scriptType == ItemScriptTypeConst.CLOTHING) c.SetAllCollidersEnabled(false);
            // An empty machine already has its door down, so it skips MoveDown1 and starts the
            // lamps itself; otherwise OnLateFrame starts them when the door arrives.
            if (childItems.Count == 0)
            {
                anim = Anim.StayDown;
                PlayLamps();
            }
            else anim = Anim.MoveDown1;
            animTimer = 0f;
        }
    }

    /// <summary>A button of this machine under the finger: a check-area collider whose node's great-grandparent is the model.</summary>
    SceneNode? HitButton(Vec2 at)
    {
        foreach (var h in Physics.RaycastAll(at, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var node = h.Collider.Node;
            // Arrows and garment buttons both sit two levels below frontMask's parent panel chain,
            // so three steps up must give this model; a button of another machine under the same
            // point fails the test.
            if (node.Parent?.Parent?.Parent == model) return node;
        }
        return null;
    }

    void PlayLamps()
    {
        leftLightAnim?.Play(true);
        rightLightAnim?.Play(true);
        tipsAnim?.Play(true);
    }

    void StopLamps()
    {
        foreach (var a in new[] { leftLightAnim, rightLightAnim, tipsAnim })
        {
            if (a == null) continue;
            a.Stop();
            a.GotoFirstFrame();
        }
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.FrameTime;
        switch (anim)
        {
            case Anim.MoveDown1:
            case Anim.MoveDown2:
                animTimer += dt;
                // Halfway through, at 0.5 s, the door is at 1.84 - 1.26 * 0.5 = 1.21. Lerp clamps
                // the fraction, so a long last frame still ends exactly at DOWN_POSITION.
                ZKTransform.SetLocalY(door, Lerp(UP_POSITION, DOWN_POSITION, animTimer));
                if (animTimer < 1f) break;
                animTimer = 0f;
                if (anim == Anim.MoveDown1)
                {
                    anim = Anim.StayDown;
                    PlayLamps();
                }
                else anim = Anim.Static;
                break;
            case Anim.StayDown:
                animTimer += dt;
                if (animTimer < SEW_TIME) break;
                // The stage and timer are set after Sew, not before: removing the last old garment
                // can reach ReleaseAttachItem, which sets MoveDown2, and these assignments put the
                // cycle back on its way to opening.
                Sew();
                anim = Anim.MoveUp1;
                animTimer = 0f;
                break;
            case Anim.MoveUp1:
                animTimer += dt;
                ZKTransform.SetLocalY(door, Lerp(DOWN_POSITION, UP_POSITION, animTimer));
                StopLamps();
                if (animTimer < 1f) break;
                anim = Anim.Static;
                animTimer = 0f;
                // Covers the new garment too, whose colliders Sew switched off, so it can be taken
                // only once the door is fully up.
                foreach (var c in childItems)
                    if (c.itemData.scriptType == ItemScriptTypeConst.CLOTHING) c.SetAllCollidersEnabled(true);
                break;
        }
    }

    /// <summary>Takes the garments inside away and hangs a new one of the chosen kind, wearing the chosen print.</summary>
    void Sew()
    {
        // Removing a garment releases it from this machine, which changes the list of children: walk a copy.
        sewn.Clear();
        // The removal event names a garment by the index in its record, so one without a record
        // can't be removed this way and is passed over.
        foreach (var c in childItems)
            if (c.itemData.scriptType == ItemScriptTypeConst.CLOTHING && c.archiveData != null) sewn.Add(c);
        foreach (var c in sewn)
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, c.archiveData!.index));
        sewn.Clear();

        // Without a valid button no new garment is made, but the caller still opens the door.
        if (clothingSelector == null || selectClothingIndex < 0 || selectClothingIndex >= clothingSelector.ChildCount) return;
        // The button node's name is the id of the garment to create, so renaming a button in the
        // scene changes what it sews.
        var id = clothingSelector.GetChild(selectClothingIndex).Name;
        var p = GetPlacePoint().Position;
        var item = CreateLinks.Create(id, p);
        if (item == null) return;
        AttachItem(item, DepthType.Front, AttachType.PlacePoint, true);
        if (item is ClothingItem garment)
        {
            garment.CheckState();
            garment.SetIcon(iconId);
        }
        AddCreateItem(item);
        // Stays untouchable behind the closed door until MoveUp1 ends.
        item.SetAllCollidersEnabled(false);
        item.depthSystem?.SortBaseNode();
        AudioManager.Instance.PlaySound("sound_explode");
        // At the new garment, in front of the machine (the machine's own origin is at its feet).
        var at = new Vec3(p.X, p.Y, p.Z - 0.002f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", at, 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", at, 3f);
    }

    /// <summary>
    /// The clamp holds the result between a and b when t runs past 1 on a slow frame.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // While other garments remain the door stays as it is; only the last one to leave starts
        // the closing move.
        if (childItems.Count > 0) return;
        anim = Anim.MoveDown2;
        animTimer = 0f;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Releases all buttons rather than the one under the finger, because the finger may have
        // slid off the one it pressed.
        if (clothingSelector != null)
            foreach (var b in clothingSelector.Children) SetBtnState(b, false);
        SetBtnState(leftBtn, false);
        SetBtnState(rightBtn, false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Comes back through data.state in Init.
        obj[A.STATE] = R.Int(iconId);
    }
}
