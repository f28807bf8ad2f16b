/*
 * Grows a candy on a dragged stick while at least one machine is in contact with it. Trigger enter
 * and exit keep the list of touched machines and set isMaking; OnLateFrame then raises progress,
 * and SetProgress turns that number into visibility, scale and collider size. TouchUp ends the
 * contact by hand, because contacts are reported only during a drag. Colour index and progress are
 * saved by PackData and restored by Init.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Food;

/// <summary>
/// A cotton-candy stick: held over a spinning machine, a candy of a random colour grows on it from nothing to full in
/// four seconds; a bare stick cannot be eaten.
/// </summary>
public class CottonCandyItem : BaseItem
{
    public const float GROW_SPEED = 0.25f;

    /// <summary>
    /// Position of the look in the sprite set; -1 means none has been chosen.
    /// </summary>
    public int cottonCandyIndex = -1;
    public float progress;
    public bool isMaking;
    /// <summary>
    /// Machines touched in the current drag; growth stops when the last one is left.
    /// </summary>
    public readonly List<CottonCandyMakerItem> collItemList = new();
    public SceneNode? cottonCandy;
    public SpriteAssets? spriteAssets;

    public override void Init(ItemArchiveData data)
    {
        // The base comes first because it finds model and coll, which the lines below and
        // SetProgress use.
        base.Init(data);
        spriteAssets = model?.Get<SpriteAssets>();
        cottonCandy = FindChild(model, "CottonCandy");
        var count = spriteAssets?.GetSpriteCount() ?? 0;
        // A saved index outside the set becomes -1; with an empty set only 0 is accepted.
        SetCottonCandyIndex(data.state >= 0 && data.state < Math.Max(1, count) ? data.state : -1);
        SetProgress(float.IsNaN(data.floatParam1) ? 0f : Math.Clamp(data.floatParam1, 0f, 1f));
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isMaking) return;
        // A colour is drawn only at zero progress, so a half-grown candy taken back to a machine
        // keeps its colour.
        if (progress <= 0f)
        {
            var count = spriteAssets?.GetSpriteCount() ?? 0;
            SetCottonCandyIndex(count > 0 ? Node.Context.Services.Random.RangeExclusive(0, count) : 0);
        }
        // At 0.25 per second, two seconds over a machine add 0.5.
        progress += GROW_SPEED * Clock.FrameTime;
        if (progress >= 1f)
        {
            isMaking = false;
            progress = 1f;
            AudioManager.Instance.PlaySound("sound_blink");
            var p = cottonCandy?.Position ?? GetPosition();
            KitchenFx.Effect("efc_blink_1", new Vec3(p.X, p.Y, p.Z - 0.003f), 3f);
        }
        SetProgress(progress);
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        // A full candy starts no machine, and one already listed is not started twice.
        if (progress >= 1f || collData.item is not CottonCandyMakerItem maker || !Exists(maker) || collItemList.Contains(maker)) return;
        collItemList.Add(maker);
        maker.PlayCottonCandyEfc();
        isMaking = true;
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        if (collData.item is not CottonCandyMakerItem maker || !collItemList.Remove(maker)) return;
        if (collItemList.Count == 0) isMaking = false;
        // Runs even if another machine is still touched, since each machine spins for its own
        // contact.
        if (Exists(maker)) maker.StopCottonCandyEfc();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        collItemList.Clear();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // No exit is reported once the drag is over, so a stick released over a machine has to
        // stop it here.
        foreach (var m in collItemList.ToArray())
            if (Exists(m)) m.StopCottonCandyEfc();
        collItemList.Clear();
        isMaking = false;
    }

    public override bool CanEat() => progress > 0f && base.CanEat();

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(cottonCandyIndex);
        obj[A.FLOAT_PARAM_1] = R.Number(progress);
    }

    public void SetCottonCandyIndex(int val)
    {
        if (val == cottonCandyIndex) return;
        cottonCandyIndex = val;
        // A missing sprite for the index leaves the current one in place, and -1 changes only the
        // number.
        var sprite = FindChild(cottonCandy, "Sprite")?.Get<SpriteView>();
        // Looks are named "0", "1", ... in the set; a set of the pack's own sprite names is taken by position.
        if (sprite != null && spriteAssets != null && val >= 0)
            sprite.Sprite = spriteAssets.GetSprite(val.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? spriteAssets.GetSprite(val) ?? sprite.Sprite;
    }

    public void SetProgress(float val)
    {
        progress = val;
        if (cottonCandy != null)
        {
            cottonCandy.SetActive(val > 0f);
            cottonCandy.LocalScale = new Vec3(val, val, 1f);
        }
        if (coll != null)
        {
            // The box grows with the candy: 0.25 by 1.07 at 0, 0.5 by 1.426 at 0.5, and 1 by 1.87
            // at 1. The offset rises to 0.4 alongside, so the lower edge stays near -0.535 and the
            // growth goes upward.
            coll.Size = new Vec2(Math.Clamp(val, 0.25f, 1f), Math.Clamp((val - 0.1f) * 0.89f + 1.07f, 1.07f, 1.87f));
            coll.Offset = new Vec2(0f, Math.Clamp((val - 0.1f) * 0.45f, 0f, 0.4f));
        }
    }
}
