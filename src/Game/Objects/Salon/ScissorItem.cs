/*
 * Cuts hair when dragged scissors stay on one head long enough, and swings the two blades while
 * the drag lasts. Init reads the hairstyle range that GetRandomId later draws from. Trigger
 * callbacks go through HeadContacts, which edits the tool's own target fields by reference, and
 * OnLateFrame advances both the contact time and the blade animation. TouchUp ends both.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Salon;

/// <summary>Scissors: held on a person's head for a moment they give a random other hairstyle of their range; they snip while dragged.</summary>
public class ScissorItem : BaseItem
{
    public const float CUT_TIME = 0.6f;

    public SceneNode? targetObject;
    public BaseItem? targetItem;
    public float stayTime;
    public int minHairId;
    public int maxHairId;
    public bool playAnim;
    public float animTimer;
    public SceneNode? leftScissor;
    public SceneNode? rightScissor;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SalonParts.ReadRange(this, out minHairId, out maxHairId);
        leftScissor = FindChild(model, "Left");
        rightScissor = FindChild(model, "Right");
        ZKTransform.SetLocalZ(rightScissor, 0.00001f);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Read after the base call, so a touch that does not leave the item dragged starts no
        // snipping.
        if (!isDrag) return;
        playAnim = true;
        animTimer = 0f;
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        HeadContacts.Enter(this, collData, ref targetObject, ref targetItem, ref stayTime);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        HeadContacts.Exit(collData, ref targetObject, ref targetItem, ref stayTime);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (targetItem != null)
        {
            if (!Exists(targetItem)) ClearTarget();
            else
            {
                stayTime += Clock.FrameTime;
                // The limit must be exceeded, not just reached: with frames of 0.25 s the sum goes
                // 0.25, 0.5, 0.75 and the cut comes on the third.
                if (stayTime > CUT_TIME)
                {
                    if (targetItem is CharacterItem person)
                    {
                        person.SetHair(GetRandomId(person.GetHairId()));
                        AudioManager.Instance.PlaySound("sound_explode");
                        SalonParts.ShowAtPerson("efc_explode_1", person, 2.8f, 0.0004f, 1f);
                        SalonParts.ShowAtPerson("efc_blink_1", person, 2.8f, 0.0004f, 3f);
                    }
                    ClearTarget();
                }
            }
        }
        if (!playAnim) return;
        animTimer += Clock.FrameTime;
        // One snip lasts 0.4 s, opening to 20 degrees and closing again: a timer of 0.1 gives 10
        // degrees, 0.2 gives 20 and 0.3 gives 10. Past 0.4 the timer restarts and the blades keep
        // their last angle for that frame.
        if (animTimer <= 0.2f) SetScissorAngle(20f * animTimer / 0.2f);
        else if (animTimer <= 0.4f) SetScissorAngle(20f - 20f * (animTimer - 0.2f) / 0.2f);
        else animTimer = 0f;
    }

    void ClearTarget()
    {
        targetObject = null;
        targetItem = null;
        stayTime = 0f;
    }

    /// <summary>
    /// Turns the blades in opposite directions, so the gap between them is twice the angle.
    /// </summary>
    public void SetScissorAngle(float angle)
    {
        ZKTransform.SetLocalRotationZ(leftScissor, -angle);
        ZKTransform.SetLocalRotationZ(rightScissor, angle);
    }

    /// <summary>A hairstyle of the range other than id; 0 (with a warning) when the range holds fewer than three.</summary>
    public int GetRandomId(int id)
    {
        // A range of 10 to 11 stops here, and so does an unreadable configuration, which leaves
        // both ends at 0.
        if (maxHairId - minHairId <= 1)
        {
            Trace.LogWarning("剪刀未配置可剪发型：" + itemData.id);
            return 0;
        }
        var rnd = Node.Context.Services.Random;
        // Drawn from the ids other than the current one, so a single draw always differs.
        var skip = id >= minHairId && id <= maxHairId;
        // The upper end drops by one when the current id is in the range, and draws at or above
        // that id move up by one. With 10 to 14 and id 12, a draw of 11 stays 11, 12 becomes 13
        // and 13 becomes 14.
        var n = rnd.Range(minHairId, maxHairId - (skip ? 1 : 0));
        return skip && n >= id ? n + 1 : n;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        ClearTarget();
        playAnim = false;
        SetScissorAngle(0f);
        base.TouchUp(touchEventData);
    }
}

/// <summary>The head contact of the scissors and the razor: one person's head at a time, while the tool is dragged.</summary>
public static class HeadContacts
{
    /// <summary>
    /// The first head wins: while targetObject is set, other contacts are ignored and do not
    /// restart the time. The collider's node is kept beside its owner so that Exit can recognise
    /// the same contact.
    /// </summary>
    public static void Enter(BaseItem tool, ColliderData collData, ref SceneNode? targetObject, ref BaseItem? targetItem, ref float stayTime)
    {
        if (!tool.isDrag || targetObject != null) return;
        var t = collData.trigger;
        if (t == null || t.type != ItemComponentTrigger.Type.Head) return;
        if (!BaseItem.Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return;
        targetObject = collData.coll.Node;
        targetItem = t.owner;
        stayTime = 0f;
    }

    public static void Exit(ColliderData collData, ref SceneNode? targetObject, ref BaseItem? targetItem, ref float stayTime)
    {
        // Leaving some other collider must not interrupt the count on the current head.
        if (targetObject == null || collData.coll.Node != targetObject) return;
        targetObject = null;
        targetItem = null;
        stayTime = 0f;
    }
}
