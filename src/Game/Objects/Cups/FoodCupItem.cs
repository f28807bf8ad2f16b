/*
 * Puts an eating phase in front of CupItem's behaviour, with foodState deciding which of the two
 * handles trigger events. While it is Full, a mouth sets eatFoodItem and OnLateFrame counts
 * stayTimer; at EAT_TIME the eater eats and the state becomes Empty. From then on triggers go to
 * the base class, which does the filling and draining. The state is saved beside the base's fill
 * and colour.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cups;

/// <summary>
/// A cup that first holds food ("Food"): a person's or pet's mouth held on it for a second eats it, and from then on
/// it is an empty cup ("WaterFill") that fills and drains like any cup.
/// </summary>
public class FoodCupItem : CupItem
{
    public enum FoodState { Full = 0, Empty = 1 }

    public const float EAT_TIME = 1f;

    public FoodState foodState;
    public BaseItem? eatFoodItem;
    public float stayTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Runs after base.Init, which finds the waterSprite that SetFoodState switches. A saved
        // value other than 1 counts as Full; as Full is also the field's default, a fresh object
        // returns early there and its model's nodes stay as they are.
        SetFoodState(data.state == (int)FoodState.Empty ? (int)FoodState.Empty : (int)FoodState.Full);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (foodState != FoodState.Full || eatFoodItem == null) return;
        if (!Exists(eatFoodItem))
        {
            // The eater went away: nobody is eating any more.
            eatFoodItem = null;
            return;
        }
        stayTimer += Clock.FrameTime;
        if (stayTimer < EAT_TIME) return;
        // Eat needs the eater, so it comes before the call that closes the mouth and clears
        // eatFoodItem.
        Mouths.Eat(eatFoodItem, this);
        RemoveOldEatFoodItem();
        SetFoodState((int)FoodState.Empty);
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        if (foodState == FoodState.Empty)
        {
            base.OnItemCompTriggerEnter(collData);
            return;
        }
        var trigger = collData.trigger;
        if (trigger == null || trigger.IsDestroyed || trigger.type != ItemComponentTrigger.Type.Mouth || !Exists(trigger.owner)) return;
        RemoveOldEatFoodItem();
        eatFoodItem = trigger.owner;
        // Time is not carried from one mouth to the next: 0.6 s at one and 0.5 s at another does
        // not finish the food.
        stayTimer = 0f;
        Mouths.Open(eatFoodItem);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        if (foodState == FoodState.Empty)
        {
            base.OnItemCompTriggerExit(collData);
            return;
        }
        var trigger = collData.trigger;
        if (trigger != null && trigger.type == ItemComponentTrigger.Type.Mouth && trigger.owner == eatFoodItem) RemoveOldEatFoodItem();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)foodState);
    }

    /// <summary>
    /// This also keeps a kettle from pouring onto food, since KettleItem asks CanAdd before it
    /// lists a cup.
    /// </summary>
    public override bool CanAdd() => foodState != FoodState.Full && base.CanAdd();

    public void SetFoodState(int val)
    {
        if (val == (int)foodState) return;
        foodState = (FoodState)val;
        FindChild(model, "Food")?.SetActive(foodState == FoodState.Full);
        waterSprite?.Node.SetActive(foodState == FoodState.Empty);
    }

    public void RemoveOldEatFoodItem()
    {
        Mouths.Close(eatFoodItem);
        eatFoodItem = null;
    }
}
