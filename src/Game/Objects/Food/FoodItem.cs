/*
 * Handles browning, stacking and change of kind for food. A heat source calls StartBurn and Burn,
 * which pass down the stack so that upper layers brown too. On release, TouchUp arms a change for
 * a high fall and FreeFallComplete carries it out on landing, while ScriptCheckCollsEnd looks for
 * a food to stack on. A change of kind goes through the place's ChangeItem and yields another
 * object, so code after it must work with that one.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Food;

/// <summary>
/// Food: it browns on a heat source (white toward (255, 190, 160), one step each 0.6 s), stacks onto the top of another
/// stacking food (bread onto bread makes a sandwich), and, when its kind says so, turns into its next kind when it
/// lands after a fall from high (an egg breaking into a fried egg).
/// </summary>
public class FoodItem : BaseItem
{
    public const float BURN_STEP_TIME = 0.6f;
    public const float FALL_CHANGE_HEIGHT = 1.4f;
    public static readonly Rgba32 BURNT = new(255, 190, 160, 255);

    public Rgba32 bodyColor = Rgba32.White;
    public SpriteView? modelSprite;
    /// <summary>
    /// Seconds since the last browning step, not the total time cooked.
    /// </summary>
    public float burnTime;
    /// <summary>
    /// Armed by TouchUp and used up by the next landing.
    /// </summary>
    public bool isChangeWhenFall;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        modelSprite = model?.Get<SpriteView>();
        var c = data.bodyColor;
        // A zero in any channel counts as no saved colour, and the food stays white.
        if (c.R != 0 && c.G != 0 && c.B != 0) SetColor(c);
    }

    public override void FreeFallComplete()
    {
        base.FreeFallComplete();
        if (!isChangeWhenFall) return;
        isChangeWhenFall = false;
        var changeIds = itemData.changeIds;
        if (changeIds is not { Length: > 0 }) return;
        // The position is read before ChangeItem replaces this object.
        var at = GetPosition();
        var made = ItemContext.Current.place?.ChangeItem(this, changeIds[0]);
        // Nothing to turn into: the food stays as it landed.
        if (!Exists(made)) return;
        made!.DropDown(at, true);
        var p = made.GetPosition();
        KitchenFx.Pop(new Vec3(p.X, p.Y + 0.2f, p.Z - 0.001f - ZAxisConst.ITEM_INSIDE_EFC));
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (itemData.scriptParams != "1" || itemData.changeIds is not { Length: > 0 }) return;
        // Checked after the base, which resolves the release and may start the fall. Food carrying
        // children never changes this way.
        if (moveAnimType != MoveAnimType.FreeFall || childItems.Count > 0) return;
        // Must be strictly higher: a fall from 3 to 1.5 arms the change, one of exactly 1.4 does
        // not.
        if (GetPosition().Y - moveEndPoint.Y > FALL_CHANGE_HEIGHT)
        {
            needRebound = false;
            isChangeWhenFall = true;
        }
    }

    public override bool ScriptCheckCollsEnd()
    {
        if (itemData.type != ItemTypeConst.STACK_FOOD) return false;
        FoodItem? target = null;
        foreach (var c in itemColls)
        {
            // Skipping this food and its own descendants prevents a loop in the parent chain. The
            // first contact that fits wins.
            if (c.item is FoodItem f && Exists(f) && f != this && !ContainsChild(f) && f.itemData.scriptType == ItemScriptTypeConst.FOOD
                && f.itemData.type == ItemTypeConst.STACK_FOOD && f.CanStackUp())
            {
                target = f;
                break;
            }
        }
        if (target == null) return false;

        // From here on self stands for the dropped food, since ChangeItem may put another object
        // in its place. A food that already carries others keeps its kind.
        BaseItem self = this;
        if (itemData.changeIds is { Length: > 0 } ownIds && childItems.Count == 0)
        {
            var made = ItemContext.Current.place?.ChangeItem(this, ownIds[0]);
            if (Exists(made)) self = made!;
        }

        BaseItem host = target;
        if (target.itemData.changeIds is { Length: > 0 } ids && target.childItems.Count == 0)
        {
            // Parent, position, depth and attachment are read before ChangeItem, so the new object
            // can take over the target's hand or spot on the ground.
            var parent = target.parentItem;
            var at = target.GetPosition();
            var inHand = parent != null && parent.itemData.scriptType == ItemScriptTypeConst.CHARACTER
                && target.attachType is AttachType.LeftHandTake or AttachType.RightHandTake;
            var depth = target.depthSystem?.depthType ?? DepthType.Front;
            var attach = target.attachType;
            var made = ItemContext.Current.place?.ChangeItem(target, ids[0]);
            if (Exists(made))
            {
                host = made!;
                if (inHand && Exists(parent)) parent!.AttachItem(host, depth, attach, true);
                else host.DropDown(at, true);
            }
        }

        // Done last so that the food hangs on the final host, not on a target that has been
        // replaced.
        host.AttachItem(self, DepthType.Front, AttachType.StackUp, true);
        host.depthSystem?.SortSelf(true);
        var p = self.GetPosition();
        KitchenFx.Pop(new Vec3(p.X, p.Y + 0.2f, host.GetPosition().Z - 0.001f - ZAxisConst.ITEM_INSIDE_EFC));
        return true;
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // The base makes the same check, but the reparenting below comes before it; a refused item
        // would already have been moved.
        if (item == null || item.parentItem != null) return false;
        if (attachType == AttachType.StackUp)
        {
            // The base switch has no StackUp case, so the node is parented here. Only x and y are
            // centred; z is left to the depth system.
            item.Node.SetParent(GetStackPoint(), keepWorld: true);
            if (updatePosition)
            {
                var lp = item.Node.LocalPosition;
                item.Node.LocalPosition = new Vec3(0f, 0f, lp.Z);
            }
        }
        return base.AttachItem(item, depthType, attachType, updatePosition);
    }

    public override void StartBurn()
    {
        // Restarts the step timer but keeps the colour, so food put back on the heat goes on
        // browning from where it was.
        burnTime = 0f;
        for (var i = childItems.Count - 1; i >= 0; i--)
            if (i < childItems.Count && childItems[i].itemData.canBurn) childItems[i].StartBurn();
    }

    public override void Burn(float time)
    {
        burnTime += time;
        // At most one step per call, and the excess time is dropped.
        if (burnTime > BURN_STEP_TIME)
        {
            burnTime = 0f;
            // From white, ten steps give G 195 and B 165. The eleventh would give G 189, so it
            // snaps to BURNT, whose G of 190 fails this test and ends the browning.
            if (bodyColor.G >= 191)
            {
                var g = bodyColor.G - 6;
                var b = Math.Max(0, bodyColor.B - 9);
                var next = g <= 190 ? BURNT : new Rgba32(bodyColor.R, (byte)g, (byte)b, 255);
                SetColor(next);
            }
        }
        // Walked from the end by index: a child may leave while it cooks, and nothing is allocated per frame.
        for (var i = childItems.Count - 1; i >= 0; i--)
            if (i < childItems.Count && childItems[i].itemData.canBurn) childItems[i].Burn(time);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // White is the default, so it is not written to the record.
        if (bodyColor.R == 255 && bodyColor.G == 255 && bodyColor.B == 255) return;
        obj[A.BODY_COLOR_R] = R.Int(bodyColor.R);
        obj[A.BODY_COLOR_G] = R.Int(bodyColor.G);
        obj[A.BODY_COLOR_B] = R.Int(bodyColor.B);
    }

    public void SetColor(Rgba32 c)
    {
        bodyColor = c;
        if (modelSprite != null) modelSprite.Color = c.ToColorF();
    }

    /// <summary>
    /// Only the top of a pile qualifies.
    /// </summary>
    public bool CanStackUp() => childItems.Count == 0 && InGroundOrHand();

    public bool InGroundOrHand()
    {
        // Climbs through the foods below to what carries the pile. Bread on bread in a character's
        // hand passes; bread on a plate does not, as the plate is neither food nor a character.
        var p = parentItem;
        while (p != null && p.itemData.scriptType == ItemScriptTypeConst.FOOD) p = p.parentItem;
        return p == null || p.itemData.scriptType == ItemScriptTypeConst.CHARACTER;
    }

    public static void SetEfcColor(SceneNode? efc, Rgba32 c)
    {
        if (efc == null) return;
        var f = c.ToColorF();
        foreach (var e in efc.GetInChildren<ParticleEmitter>(includeInactive: true))
        {
            // Both ends of the start colour are set, so the particles do not vary between two
            // colours.
            e.StartColorA = f;
            e.StartColorB = f;
        }
    }
}
