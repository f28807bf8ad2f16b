/*
 * Runs one toasting cycle from the frame update. Attaching burnable bread sets isBurn, OnLateFrame
 * then counts time and cooks until breakState turns Completed, and the pop-up rise follows;
 * releasing a piece returns the machine to Static. The count and the rise share animTimer and take
 * turns with it, since Up is entered only together with Completed.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>
/// A bread maker that toasts like a toaster: bread put in smokes from "Efc" and browns for 3 s at two and a half times
/// the usual rate, then pops up 0.3 with a sound; it smokes on until a piece is taken out.
/// </summary>
public class BreakMakerItem : BaseItem
{
    public enum BreakState { Static = 0, Completed = 1 }
    public enum Anim { Static = 0, Up = 1 }

    public const float UP_POSITION = 0.3f;
    public const float TOAST_TIME = 3f;
    public const float BURN_RATE = 2.5f;

    public BreakState breakState = BreakState.Static;
    public Anim anim = Anim.Static;
    public float animTimer;
    public SceneNode? smokeEfc;
    /// <summary>
    /// Stays true after breakState is Completed, so the smoke lasts until a burnable piece is
    /// released.
    /// </summary>
    public bool isBurn;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Any saved value other than 1 loads as Static.
        breakState = data.state == (int)BreakState.Completed ? BreakState.Completed : BreakState.Static;
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (item.itemData.canBurn)
        {
            if (!isBurn)
            {
                isBurn = true;
                ShowSmokeEffect();
            }
            item.StartBurn();
            AudioManager.Instance.PlaySound("sound_break_maker_1");
        }
        // Restarts the count for whatever is attached: a piece added 2 s into toasting makes the
        // machine wait the full 3 s again.
        anim = Anim.Static;
        animTimer = 0f;
        var attached = base.AttachItem(item, depthType, attachType, updatePosition);
        // A finished machine plays no further rise, so the piece goes straight to the popped
        // height, after the base call whose z is kept.
        if (attached && updatePosition && breakState == BreakState.Completed) item.Node.LocalPosition = new Vec3(0, UP_POSITION, item.Node.LocalPosition.Z);
        return attached;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim == Anim.Up)
        {
            // The factor 5 makes the rise last 0.2 s; at animTimer 0.5 y is 0.15, and the cap
            // keeps a long frame from overshooting 0.3.
            animTimer += 5f * Clock.FrameTime;
            var y = MathF.Min(UP_POSITION * animTimer, UP_POSITION);
            foreach (var c in childItems)
                if (c.itemData.canBurn) c.Node.LocalPosition = new Vec3(0, y, c.Node.LocalPosition.Z);
            if (animTimer >= 1f) anim = Anim.Static;
        }
        if (isBurn && breakState != BreakState.Completed)
        {
            animTimer += Clock.FrameTime;
            if (animTimer >= TOAST_TIME)
            {
                breakState = BreakState.Completed;
                anim = Anim.Up;
                animTimer = 0f;
                AudioManager.Instance.PlaySound("sound_break_maker_2");
            }
            // Also runs on the finishing frame; over 3 s the amounts passed add up to about 7.5.
            HeatSource.CookChildren(this, BURN_RATE * Clock.FrameTime);
        }
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        if (isBurn && item.itemData.canBurn)
        {
            isBurn = false;
            SetEffectLoop(smokeEfc, false);
        }
        anim = Anim.Static;
        // Without this reset OnLateFrame would skip toasting for the next bread.
        breakState = BreakState.Static;
        base.ReleaseAttachItem(item);
    }

    public void ShowSmokeEffect()
    {
        if (string.IsNullOrEmpty(itemData.effect)) return;
        if (smokeEfc == null || !smokeEfc.IsAlive)
        {
            var anchor = FindChild(model, "Efc");
            if (anchor == null) return;
            smokeEfc = SpawnEffectAt(anchor, itemData.effect);
        }
        SetEffectLoop(smokeEfc, true);
    }

    public void IsBurn(bool val)
    {
        if (val == isBurn) return;
        isBurn = val;
        if (val) ShowSmokeEffect();
        else SetEffectLoop(smokeEfc, false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)breakState);
    }
}
