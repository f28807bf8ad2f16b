/*
 * Turns seat occupancy, mode buttons and meals into calls on the separate monitor item. A button
 * press, an attach or a release ends in CheckScannerState, which works out the screen from the
 * child list and the mode. Meals arrive through OnChildDoThing and start an animation on the
 * screen already shown. The mode is saved as a number and read back in Init.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The body scanner: a seat with two mode buttons. While anything sits on it, its monitor shows the chosen picture;
/// a meal of the person on it shows there, a pill dissolving in mode 1, a marker travelling the gut in mode 2.
/// </summary>
public sealed class BodyScannerItem : BaseItem
{
    public enum State { Game1 = 0, Game2 = 1 }

    public State state;
    public SceneNode? btnGame1;
    public SceneNode? btnGame2;
    public BodyScannerDisplayerItem? displayer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnGame1 = PrepareButton("BtnGame1");
        btnGame2 = PrepareButton("BtnGame2");
        // A mode this scanner does not know reads as the first.
        SetState(data.state == (int)State.Game2 ? State.Game2 : State.Game1);
    }

    SceneNode? PrepareButton(string name)
    {
        var button = TemplateParts.Require(this, model, name);
        if (button == null) return null;
        // TouchDown casts its ray against this layer alone, so a button left on another layer
        // could not be pressed.
        button.Layer = LayerConst.ITEM_CHECK_AREA;
        ZKTransform.SetLocalZ(button, -0.00001f);
        return button;
    }

    /// <summary>
    /// The lit sprite marks the chosen button. Setting the mode that is already active still
    /// refreshes the monitor, which stops a running animation.
    /// </summary>
    void SetState(State val)
    {
        state = val;
        btnGame1?.Find("Sprite")?.SetActive(val == State.Game1);
        btnGame2?.Find("Sprite")?.SetActive(val == State.Game2);
        CheckScannerState();
    }

    /// <summary>
    /// The monitor is a separate item that can appear later or leave the game, so the cached
    /// reference is checked on each use and looked up again when it is gone. The result is null
    /// while the scene has none.
    /// </summary>
    BodyScannerDisplayerItem? Displayer()
    {
        if (!Exists(displayer))
            displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.BODY_SCANNER_DISPLAYER) as BodyScannerDisplayerItem;
        return displayer;
    }

    void CheckScannerState()
    {
        var monitor = Displayer();
        if (monitor == null) return;
        var occupied = childItems != null && childItems.Any(Exists);
        // An empty seat gives 0, both screens off; an occupied one gives 1 for Game1 and 2 for
        // Game2, one above the State values. SetDisplayerType resets animations, so attaching or
        // releasing an item interrupts one in progress.
        monitor.SetDisplayerType(!occupied ? 0 : state == State.Game1 ? 1 : 2);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        SceneNode? hit = null;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            hit = h.Collider.Node;
            // Only the first hit counts; if it is neither button, the press does nothing more and
            // makes no sound.
            break;
        }
        if (hit == null) return;
        if (hit == btnGame1) SetState(State.Game1);
        else if (hit == btnGame2) SetState(State.Game2);
        else return;
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // A refused attach leaves the monitor alone; otherwise the check comes after the base call
        // so that it counts the children as that call leaves them.
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        CheckScannerState();
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckScannerState();
    }

    public override void OnChildDoThing(BaseItem item, ChildDoThingType type, object? parms)
    {
        base.OnChildDoThing(item, type, parms);
        if (type != ChildDoThingType.Eat || parms is not BaseItem food) return;
        var monitor = Displayer();
        if (monitor == null) return;
        // In the gut mode anything eaten sends a marker, while the stomach mode below reacts to
        // pills only.
        if (state == State.Game2)
        {
            monitor.PlayGame2Anim();
            return;
        }
        if (food.itemData.type != ItemTypeConst.PILL) return;
        // The pill on the screen borrows the sprite of the eaten item, so it looks like the one
        // swallowed.
        monitor.PlayGame1Anim(food.model?.Get<SpriteView>());
        AudioManager.Instance.PlaySound("sound_blink");
        var p = item.Node.Position;
        // Shown 0.7 above the eater's position and slightly nearer in depth.
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + 0.7f, p.Z - 0.003f), 3f);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
