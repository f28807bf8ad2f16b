/*
 * Runs three timed processes side by side, each advanced by OnLateFrame: the button's spring, the
 * 2 s of sparks and the clamp's fetch. A tap on an element picture starts the fetch, whose
 * numbered stages end with a copy of the picture hanging on the clamp. A press on the electric
 * button starts the sparks, and when they end UpdateElectric turns the held copy into an item. The
 * processes meet in anim, clampElement and selectElementIndex: a fetch needs an empty clamp, and
 * the change needs a clamp that is back at rest.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// The element creator: a tap on one of the element pictures sends the clamp to fetch it home; a press on the electric
/// button sparks for 2 s, and a held element then turns into a new item (its picture's name with the last character
/// replaced by 2 or 3) that drops out at "CheckPoint". Every element is used once; the held one and the used ones are kept.
/// </summary>
public class ElementCreatorItem : BaseItem
{
    public enum Anim { Static = 0, Clamp = 1 }
    public enum BtnAnim { Staic = 0, Spring = 1 }

    public readonly float SPRING_START_VAL = 0.7f;
    public readonly float SPRING_MINUS_VAL = 0.03f;
    public readonly float NORMAL_CLAMP_X = -1.16f;
    public readonly float MIN_CLAMP_Y = 2.8f;
    public readonly float MAX_CLAMP_Y = 3.8f;
    public readonly float CLAMP_NORMAL_ANGLE = 0f;
    public readonly float CLAMP_TAKE_ANGLE = 20f;
    // The button picture sits on top of the spring, whose picture is this tall at scale 1.
    const float SPRING_HEIGHT = 0.455f;
    const float ELECTRIC_TIME = 2f;
    const float CLAMP_SPEED = 0.5f;

    public Anim anim = Anim.Static;
    public int animStage;
    public float animTimer;
    public BtnAnim btnAnim = BtnAnim.Staic;
    public bool springUp;
    /// <summary>
    /// springVal is the current swing away from scale 1, springCurVal the scale shown, springEndVal
    /// the scale aimed at, and springSpeed the length of the present swing.
    /// </summary>
    public float springVal, springCurVal, springEndVal, springSpeed;
    public bool isTouchBtnElectric;
    public bool isPlayElectricEfc;
    public float electricTimer;
    /// <summary>0: the clamp is empty; k: it holds element k - 1.</summary>
    public int selectElementIndex;
    /// <summary>
    /// Sibling indexes counted from 0, while selectElementIndex counts from 1. Used pictures are
    /// hidden and not removed, so these indexes keep naming the same pictures.
    /// </summary>
    public readonly List<int> useIndexs = new();
    /// <summary>
    /// The picture being fetched, set only during a fetch; clampElement is the copy that hangs on
    /// the clamp afterwards.
    /// </summary>
    public SceneNode? touchElement;
    public SceneNode? clampElement;

    public SceneNode? btnElectric, btnElectricSpring, btnElectricSprite;
    public SceneNode? clamp, leftClamp, rightClamp, clampPoint;
    public SceneNode? elements, checkPoint, electriPoint;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnElectric = FindChild(frontMask, "BtnElectric");
        if (btnElectric != null) btnElectric.Layer = LayerConst.ITEM_CHECK_AREA;
        btnElectricSpring = FindChild(btnElectric, "Spring");
        btnElectricSprite = FindChild(btnElectric, "Sprite");
        clamp = FindChild(model, "Clamp");
        leftClamp = FindChild(clamp, "Left");
        rightClamp = FindChild(clamp, "Right");
        clampPoint = FindChild(clamp, "Point");
        elements = FindChild(model, "Elements");
        if (elements != null)
            foreach (var e in elements.Children) e.Layer = LayerConst.ITEM_CHECK_AREA;
        checkPoint = FindChild(model, "CheckPoint");
        electriPoint = FindChild(model, "ElectriPoint");

        useIndexs.Clear();
        if (data.intList != null) useIndexs.AddRange(data.intList);
        // A saved index that names no element of this machine (a changed model, a damaged save) is an empty clamp.
        var count = elements?.ChildCount ?? 0;
        selectElementIndex = data.state >= 1 && data.state <= count ? data.state : 0;
        // The held element has to be known by now; it is put straight into the closed clamp
        // without playing the fetch.
        CreateSelectElement(true);
        if (elements != null)
            foreach (var i in useIndexs)
                if (i >= 0 && i < elements.ChildCount) elements.GetChild(i).SetActive(false);
    }

    /// <summary>Puts a copy of the held element on the clamp point; at once in the closed clamp with isPlaceZero.</summary>
    public void CreateSelectElement(bool isPlaceZero)
    {
        if (selectElementIndex <= 0 || elements == null || clampPoint == null) return;
        if (selectElementIndex > elements.ChildCount)
        {
            selectElementIndex = 0;
            return;
        }
        var source = elements.GetChild(selectElementIndex - 1);
        // Read before the copy is made, so that a fetched element can first appear exactly where
        // its picture was.
        var world = source.Position;
        var copy = source.Instantiate(clampPoint);
        copy.LocalScale = Vec3.One;
        if (isPlaceZero)
        {
            SetAngle(leftClamp, CLAMP_TAKE_ANGLE);
            SetAngle(rightClamp, -CLAMP_TAKE_ANGLE);
            copy.LocalPosition = Vec3.Zero;
        }
        else
        {
            copy.Position = world;
            var lp = copy.LocalPosition;
            // Only x and y keep the picture's place; the depth becomes that of the clamp point.
            // Stage 5 of the fetch then closes the remaining x and y distance.
            copy.LocalPosition = new Vec3(lp.X, lp.Y, 0f);
        }
        copy.Name = source.Name;
        copy.SetActive(true);
        // The copy takes the picture's place, so the picture is hidden in the same step and no
        // element shows twice.
        source.SetActive(false);
        clampElement = copy;
    }

    static void SetAngle(SceneNode? node, float z)
    {
        if (node == null) return;
        var e = node.LocalEuler;
        node.LocalEuler = new Vec3(e.X, e.Y, z);
    }

    static SceneNode? HitCheckArea(Vec2 at)
    {
        // Only the first hit counts; the pictures and the electric button share this layer, so
        // callers check what was hit.
        foreach (var h in Physics.RaycastAll(at, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            return h.Collider.Node;
        return null;
    }

    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // One element at a time: a tap is ignored while the clamp travels or still holds
        // something.
        if (anim == Anim.Clamp || selectElementIndex > 0 || elements == null) return;
        var hit = HitCheckArea(touchEventData.curPos);
        // The parent test lets only element pictures through and rules out the electric button.
        if (hit == null || hit.Parent != elements) return;
        touchElement = hit;
        anim = Anim.Clamp;
        animStage = 0;
        animTimer = 0f;
        AudioManager.Instance.PlaySound(AudioConst.ELEMENT_CREATOR_1);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Cleared first, so a press that misses the button, or comes while sparks still play, does
        // not set off the spring on release.
        isTouchBtnElectric = false;
        if (btnElectric == null || isPlayElectricEfc || HitCheckArea(touchEventData.curPos) != btnElectric) return;
        isTouchBtnElectric = true;
        // Ends a swing left over from an earlier press, which would otherwise overwrite the
        // pressed scale in the next frame.
        btnAnim = BtnAnim.Staic;
        SetSpring(SPRING_START_VAL);
        // The sparks start whether or not an element is held; what the clamp holds is looked at
        // only when they end.
        isPlayElectricEfc = true;
        electricTimer = 0f;
        if (electriPoint != null && !string.IsNullOrEmpty(itemData.effect))
        {
            var p = electriPoint.Position;
            var z = (clampPoint ?? electriPoint).Position.Z - 0.00005f;
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, new Vec3(p.X, p.Y, z), ELECTRIC_TIME);
        }
        AudioManager.Instance.PlaySound(AudioConst.ELECTRIC_1);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (isTouchBtnElectric)
        {
            // The first swing is 1 - 0.7 - 0.03 = 0.27, so the spring goes from 0.7 up to 1.27, a
            // way of 0.57.
            springVal = 1f - SPRING_START_VAL - SPRING_MINUS_VAL;
            springCurVal = SPRING_START_VAL;
            btnAnim = BtnAnim.Spring;
            springUp = true;
            springEndVal = 1f + springVal;
            springSpeed = springEndVal - springCurVal;
        }
        isTouchBtnElectric = false;
    }

    void SetSpring(float scaleY)
    {
        if (btnElectricSpring != null)
        {
            var s = btnElectricSpring.LocalScale;
            btnElectricSpring.LocalScale = new Vec3(s.X, scaleY, s.Z);
        }
        if (btnElectricSprite != null)
        {
            var p = btnElectricSprite.LocalPosition;
            // The button picture rides on the spring's top: at scale 0.7 it sits at 0.455 * 0.7 =
            // 0.3185.
            btnElectricSprite.LocalPosition = new Vec3(p.X, scaleY * SPRING_HEIGHT, p.Z);
        }
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // Done only once the base has accepted the item; ReleaseAttachItem turns the colliders on
        // again.
        if (item.itemData.scriptType == ItemScriptTypeConst.ELECTRIC_MACHINE) item.SetAllCollidersEnabled(false);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item.itemData.scriptType == ItemScriptTypeConst.ELECTRIC_MACHINE) item.SetAllCollidersEnabled(true);
    }

    /// <summary>Offered an electric machine released on the machine's box: this edition takes none.</summary>
    public bool ChangeElectricMachine(BaseItem item) => false;

    protected override void OnLateFrame()
    {
        var dt = Clock.FrameTime;
        if (btnAnim == BtnAnim.Spring) UpdateSpring(dt);
        if (isPlayElectricEfc) UpdateElectric(dt);
        if (anim == Anim.Clamp && touchElement != null) UpdateFetch(dt);
    }

    void UpdateSpring(float dt)
    {
        // The speed is four times the length of the swing per second, so long and short swings
        // alike take about 0.25 s.
        springCurVal = MoveTowards(springCurVal, springEndVal, springSpeed * 4f * dt);
        SetSpring(springCurVal);
        // Exact comparison works because MoveTowards returns the target itself on arrival.
        if (springCurVal != springEndVal) return;
        springVal -= SPRING_MINUS_VAL;
        // Each turn loses 0.03 and changes side: after 1.27 come 0.76, 1.21, 0.82 and so on
        // towards 1.
        springEndVal = springUp ? 1f - springVal : 1f + springVal;
        springSpeed = MathF.Abs(springEndVal - springCurVal);
        springUp = !springUp;
        // Once the swing falls below zero the spring rests, and the scale is set to exactly 1.
        if (springVal < 0f)
        {
            btnAnim = BtnAnim.Staic;
            SetSpring(1f);
        }
    }

    void UpdateElectric(float dt)
    {
        electricTimer += dt;
        if (electricTimer < ELECTRIC_TIME) return;
        isPlayElectricEfc = false;
        electricTimer = 0f;
        // Without a held element, or with the clamp still on its way, the sparks end without
        // effect and the element stays. Only this moment counts, so an element that came home
        // while they played is changed too.
        if (clampElement == null || anim != Anim.Static) return;
        var held = clampElement;
        // An element without a name names no product: it goes without an item.
        var name = held.Name;
        var id = name.Length > 0 ? name[..^1] + Node.Context.Services.Random.RangeExclusive(2, 4) : "";
        var at = held.Position;
        // A name that yields no kind of the table makes nothing either.
        var created = CreateLinks.Create(id, at);
        if (created != null)
        {
            created.DropDown(checkPoint?.Position ?? at, true);
            AudioManager.Instance.PlaySound("sound_explode");
            var p = created.GetPosition();
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.1f, p.Z - 0.0004f), 1f);
        }
        // The copy goes whether or not an item was made. Clearing both fields and opening the jaws
        // allows the next fetch, while useIndexs keeps the spent picture hidden.
        World.Destroy(held);
        clampElement = null;
        selectElementIndex = 0;
        SetAngle(leftClamp, CLAMP_NORMAL_ANGLE);
        SetAngle(rightClamp, CLAMP_NORMAL_ANGLE);
    }

    void NextStage()
    {
        // Each stage measures its own time from 0, so the timer is reset with every step.
        animTimer = 0f;
        animStage++;
    }

    void UpdateFetch(float dt)
    {
        if (clamp == null || touchElement == null) return;
        animTimer += dt;
        var cp = clamp.LocalPosition;
        switch (animStage)
        {
            case 0:
            {
                // Both x values are compared as local ones, which holds only while the clamp's
                // parent and the pictures' parent line up horizontally. At 0.5 units per second, a
                // way of 1.5 units takes 3 s.
                var x = MoveTowards(cp.X, touchElement.LocalPosition.X, CLAMP_SPEED * dt);
                clamp.LocalPosition = new Vec3(x, cp.Y, cp.Z);
                if (x == touchElement.LocalPosition.X) NextStage();
                break;
            }
            case 1:
                if (animTimer < 0.5f) break;
                AudioManager.Instance.PlaySound(AudioConst.ELEMENT_CREATOR_2);
                NextStage();
                break;
            case 2:
            {
                var t = MathF.Min(animTimer, 1f);
                // The height is set outright and not moved from where the clamp is: 3.8 at the
                // start, 3.3 after half a second, 2.8 after one.
                clamp.LocalPosition = new Vec3(cp.X, Lerp(MAX_CLAMP_Y, MIN_CLAMP_Y, t), cp.Z);
                if (t >= 1f) NextStage();
                break;
            }
            case 3:
                if (animTimer < 0.5f) break;
                AudioManager.Instance.PlaySound(AudioConst.ELEMENT_CREATOR_1);
                NextStage();
                break;
            case 4:
            {
                var t = MathF.Min(animTimer / 0.5f, 1f);
                // The jaws turn in mirrored directions, to 20 and -20 degrees, within 0.5 s.
                SetAngle(leftClamp, Lerp(CLAMP_NORMAL_ANGLE, CLAMP_TAKE_ANGLE, t));
                SetAngle(rightClamp, Lerp(CLAMP_NORMAL_ANGLE, -CLAMP_TAKE_ANGLE, t));
                if (t < 1f) break;
                NextStage();
                // A picture that is already hidden is not taken: selectElementIndex stays 0,
                // CreateSelectElement does nothing, and the next stage opens the empty jaws again.
                if (touchElement.ActiveSelf && elements != null)
                {
                    var index = touchElement.GetSiblingIndex();
                    selectElementIndex = index + 1;
                    useIndexs.Add(index);
                }
                CreateSelectElement(false);
                break;
            }
            case 5:
                if (clampElement != null)
                {
                    var lp = clampElement.LocalPosition;
                    var step = 1f * dt;
                    // The copy is drawn to the clamp point at 1 unit per second on each axis; the
                    // stage's 0.5 s covers a distance of up to half a unit.
                    clampElement.LocalPosition = new Vec3(MoveTowards(lp.X, 0f, step), MoveTowards(lp.Y, 0f, step), lp.Z);
                }
                else
                {
                    var t = MathF.Min(animTimer / 0.5f, 1f);
                    SetAngle(leftClamp, Lerp(CLAMP_TAKE_ANGLE, CLAMP_NORMAL_ANGLE, t));
                    SetAngle(rightClamp, Lerp(-CLAMP_TAKE_ANGLE, CLAMP_NORMAL_ANGLE, t));
                }
                if (animTimer < 0.5f) break;
                AudioManager.Instance.PlaySound(AudioConst.ELEMENT_CREATOR_2);
                NextStage();
                break;
            case 6:
            {
                var t = MathF.Min(animTimer, 1f);
                clamp.LocalPosition = new Vec3(cp.X, Lerp(MIN_CLAMP_Y, MAX_CLAMP_Y, t), cp.Z);
                if (t < 1f) break;
                AudioManager.Instance.PlaySound(AudioConst.ELEMENT_CREATOR_1);
                NextStage();
                break;
            }
            default:
            {
                var x = MoveTowards(cp.X, NORMAL_CLAMP_X, CLAMP_SPEED * dt);
                clamp.LocalPosition = new Vec3(x, cp.Y, cp.Z);
                if (x != NORMAL_CLAMP_X) break;
                // Only here does the machine count as idle again, which allows a new fetch and
                // lets ending sparks change the held element.
                anim = Anim.Static;
                animStage = 0;
                animTimer = 0f;
                touchElement = null;
                break;
            }
        }
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // A save before the jaws have closed stores 0, so that fetch is forgotten; a later one
        // stores the element, and loading shows it held at once.
        obj[A.STATE] = R.Int(selectElementIndex);
        obj[A.INT_LIST] = R.String(ItemArchiveData.PackIntList(useIndexs));
    }
}
