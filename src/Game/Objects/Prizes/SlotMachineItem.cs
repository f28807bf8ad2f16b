/*
 * Runs a spin as a small state machine stepped once per frame. A tap in Static resets the reels,
 * starts sounds and lights, draws the outcome and enters Roll, so the result is settled before a
 * reel moves. In Roll each strip slides down while its lowest icon is moved back to the top, and
 * the drawn icon is slipped in near the end. When the third reel has run its length, an empty
 * createItemId ends the spin as a loss; a filled one leads through a half-second pause in Success
 * to the prize and back to Static.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>
/// A three-reel slot machine: a tap pulls the lever, the reels spin up, slow down and stop one after another on the
/// outcome drawn at the tap, and three matching icons put the prize that icon stands for on the machine.
/// </summary>
public class SlotMachineItem : BaseItem
{
    public enum Anim { Static = 0, Roll = 1, Success = 2 }

    public const float MIN_SPEED = 2.0f;
    public const float MAX_SPEED = 7.8f;
    /// <summary>
    /// A distance in icon steps, not seconds. Speeding up covers about 5 steps in 1.3 s, slowing
    /// down to MIN_SPEED about 28.4 in 5.8 s, and the last 5.5 steps at 2 per second take 2.8 s, so
    /// a reel turns for about 10 s.
    /// </summary>
    public const float ROLL_TIME = 39.0f;
    public const float LINE_Y = 2.47f;
    const float ICON_STEP = 0.5f;
    /// <summary>
    /// Icon steps a reel must travel before the next one starts. The reel is still speeding up
    /// then, so the lag is about 1.1 s.
    /// </summary>
    const float NEXT_REEL_AT = 3.5f;
    const float LIGHT_STEP = 0.2f;

    /// <summary>One reel: its strip, the renderers of its icons and where it stands in the spin.</summary>
    public sealed class Reel
    {
        public SceneNode? line;
        public readonly List<SpriteView> sprites = new();
        public int newIcon;
        /// <summary>
        /// Icon steps travelled in this spin, from 0 to ROLL_TIME; the first reel's timer also
        /// counts the seconds of the pause in Success.
        /// </summary>
        public float timer;
        public float speed;
        public bool speedUp;
        public int counter = -1;
    }

    public Anim anim = Anim.Static;
    public readonly Reel[] reels = { new(), new(), new() };
    public readonly List<SpriteView> itemIcons = new();
    /// <summary>
    /// Id of the prize won. UpdateRoll tells a win from a loss by this string and does not compare
    /// the icons on the reels.
    /// </summary>
    public string createItemId = "";
    public FrameAnimation? leftLight, rightLight;
    public readonly FrameAnimation?[] topLights = new FrameAnimation?[3];
    public SceneNode? lightTrans;
    public float lightTimer;
    public int topLightIndex;
    public bool isShake;
    public int shakeStage;
    public float shakeTimer;
    bool partsTaken;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SetLocalZ(FindChild(model, "Mask"), -0.00002f);
        lightTrans = FindChild(model, "Light");
        SetLocalZ(lightTrans, -0.00003f);
        SetLocalZ(FindChild(model, "BackMask1"), -0.00001f);
        SetLocalZ(FindChild(model, "BackMask2"), 0.00001f);
        leftLight = FindChild(lightTrans, "LightLeft")?.Get<FrameAnimation>();
        rightLight = FindChild(lightTrans, "LightRight")?.Get<FrameAnimation>();
        for (var i = 0; i < reels.Length; i++) reels[i].line = FindChild(model, "Line" + (i + 1));
    }

    static void SetLocalZ(SceneNode? node, float z)
    {
        if (node == null) return;
        var lp = node.LocalPosition;
        node.LocalPosition = new Vec3(lp.X, lp.Y, z);
    }

    int Random(int maxExclusive) => Node.Context.Services.Random.RangeExclusive(0, maxExclusive);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        // The colliders stay off until UpdateShake ends, about 0.17 s later. For the rest of the
        // spin the check on anim keeps further taps from starting another one.
        SetAllCollidersEnabled(false);
        FindChild(model, "Rocker")?.Get<FrameAnimation>()?.Play(false);
        AudioManager.Instance.PlaySound("sound_slot_machine_1");
        PlayAudio("sound_slot_machine_2", true);
        // The renderers are gathered once and reused, since Recycle moves the same nodes around
        // and swaps only their sprites.
        if (!partsTaken) TakeParts();

        foreach (var r in reels)
        {
            // A finished spin leaves the counter at 38. Without going back to -1 no unit would be
            // due for a recycle, and the strip would slide away with its icons.
            r.counter = -1;
            r.timer = 0f;
            r.speed = 0f;
            r.speedUp = true;
        }
        anim = Anim.Roll;
        isShake = true;
        shakeStage = 0;
        shakeTimer = 0f;
        leftLight?.Play(false);
        rightLight?.Play(false);
        lightTimer = 0f;
        for (var i = 0; i < topLights.Length; i++) topLights[i] = FindChild(lightTrans, "LightTop" + (i + 1))?.Get<FrameAnimation>();
        topLightIndex = 0;
        topLights[0]?.Play(false);
        DrawOutcome();
    }

    void TakeParts()
    {
        partsTaken = true;
        itemIcons.Clear();
        var items = FindChild(model, "Items");
        if (items != null)
            foreach (var c in items.Children)
                if (c.Get<SpriteView>() is { } s) itemIcons.Add(s);
        foreach (var r in reels)
        {
            r.sprites.Clear();
            if (r.line == null) continue;
            foreach (var c in r.line.Children)
                if (c.Get<SpriteView>() is { } s) r.sprites.Add(s);
        }
    }

    /// <summary>
    /// The outcome: 38 in 100 spins win and show three of one icon; a loss shows a second or third reel that differs
    /// from the first. The differing icon comes from the icons other than the first reel's, so a machine with a single
    /// icon (where no loss can differ) falls back to that icon instead of drawing for ever.
    /// </summary>
    void DrawOutcome()
    {
        // Cleared first, so a machine without icons ends its spin as a loss.
        createItemId = "";
        var n = itemIcons.Count;
        if (n == 0) return;
        var r = Random(100);
        var first = Random(n);
        reels[0].newIcon = first;
        if (r <= 37)
        {
            reels[1].newIcon = reels[2].newIcon = first;
            // The node name of the winning icon is the id that CreatePrize later creates.
            createItemId = itemIcons[first].Node.Name;
            return;
        }
        // One reel unlike the first is enough for a loss, so an even draw chooses which reel must
        // differ; the other draws freely and may match the first.
        if (Random(100) < 50)
        {
            reels[1].newIcon = OtherThan(first, n);
            reels[2].newIcon = Random(n);
        }
        else
        {
            reels[1].newIcon = Random(n);
            reels[2].newIcon = OtherThan(first, n);
        }
    }

    /// <summary>A uniform pick among the icons other than <paramref name="icon"/>; that icon itself when it is the only one.</summary>
    int OtherThan(int icon, int n)
    {
        if (n < 2) return icon;
        // Drawing from n - 1 and stepping over the excluded icon keeps the pick even: with n = 4
        // and icon 1, the draws 0, 1 and 2 become 0, 2 and 3.
        var pick = Random(n - 1);
        return pick >= icon ? pick + 1 : pick;
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        var dt = Clock.FrameTime;
        if (isShake) UpdateShake(dt);
        if (anim == Anim.Roll) UpdateRoll(dt);
        else if (anim == Anim.Success)
        {
            reels[0].timer += dt;
            if (reels[0].timer > 0.5f)
            {
                AudioManager.Instance.PlaySound("sound_slot_machine_success");
                // Must run before the id is cleared, because CreatePrize reads createItemId.
                CreatePrize();
                createItemId = "";
                StopSpin();
                return;
            }
        }
        // UpdateRoll may just have ended a losing spin; this second check keeps the top lights
        // from being started after that.
        if (anim == Anim.Static) return;
        lightTimer += dt;
        if (lightTimer >= LIGHT_STEP)
        {
            lightTimer = 0f;
            topLightIndex = (topLightIndex + 1) % topLights.Length;
            topLights[topLightIndex]?.Play(false);
        }
    }

    void UpdateShake(float dt)
    {
        // Reaches 1 in a sixth of a second. Until then the model widens towards 1.05 and flattens
        // towards 0.95; at 1 it snaps back to its normal scale and the colliders return.
        shakeTimer = MathF.Min(shakeTimer + 6f * dt, 1f);
        if (model == null) return;
        if (shakeTimer >= 1f)
        {
            isShake = false;
            model.LocalScale = new Vec3(1f, 1f, model.LocalScale.Z);
            SetAllCollidersEnabled(true);
            return;
        }
        model.LocalScale = new Vec3(1f + 0.05f * shakeTimer, 1f - 0.05f * shakeTimer, model.LocalScale.Z);
    }

    void UpdateRoll(float dt)
    {
        // The reels share one speed curve and start in turn, so the third finishes last and its
        // timer alone shows that the spin is over.
        RunReel(0, dt);
        if (reels[0].timer > NEXT_REEL_AT) RunReel(1, dt);
        if (reels[1].timer > NEXT_REEL_AT) RunReel(2, dt);
        if (reels[2].timer < ROLL_TIME) return;

        foreach (var reel in reels) ResetReel(reel);
        if (string.IsNullOrEmpty(createItemId))
        {
            StopSpin();
            AudioManager.Instance.PlaySound("sound_slot_machine_failure");
            return;
        }
        anim = Anim.Success;
        reels[0].timer = 0f;
    }

    void RunReel(int index, float dt)
    {
        var r = reels[index];
        if (r.speedUp)
        {
            r.speed += 6f * dt;
            if (r.speed >= MAX_SPEED)
            {
                r.speed = MAX_SPEED;
                r.speedUp = false;
            }
        }
        else r.speed = MathF.Max(MIN_SPEED, r.speed - dt);
        // Advances even when the reel has no strip, since UpdateRoll waits for this timer to reach
        // ROLL_TIME.
        if (r.timer < ROLL_TIME) r.timer = MathF.Min(r.timer + r.speed * dt, ROLL_TIME);
        if (r.line == null) return;
        var lp = r.line.LocalPosition;
        r.line.LocalPosition = new Vec3(lp.X, r.timer * -ICON_STEP + LINE_Y, lp.Z);

        // One recycle per reel unit, once its fraction reaches 0.4; a long frame catches up on the units it skipped
        // (the reel's end at 39 counts as having passed unit 38), so the drawn icon always lands in the middle row.
        var whole = (int)MathF.Floor(r.timer);
        // At 20.3 the last unit due is 19, at 20.4 it is 20, and at the end it is 38.
        var last = r.timer >= ROLL_TIME ? (int)ROLL_TIME - 1 : r.timer - whole >= 0.4f ? whole : whole - 1;
        while (r.counter < last && r.line.ChildCount >= 3) Recycle(r, r.counter + 1);
    }

    void Recycle(Reel r, int unit)
    {
        var lowest = r.line!.GetChild(2);
        var top = r.line.GetChild(0);
        // The children are ordered from top to bottom. The lowest goes one step above the top one
        // and then takes index 0, which keeps that order for the next recycle.
        lowest.LocalPosition = new Vec3(0f, top.LocalPosition.Y + ICON_STEP, 0f);
        lowest.SetSiblingIndex(0);
        var view = lowest.Get<SpriteView>();
        if (view != null)
        {
            // With three icons on the strip, unit 37 ends in the middle row because unit 38 still
            // goes above it. Unit 36 ends below it, and unit 38 lifts the icon dressed at unit 35
            // to the top, so these units settle the whole final picture.
            if (unit == 35 || unit == 36) view.Sprite = IconNotOn(r) ?? view.Sprite;
            else if (unit == 37 && r.newIcon < itemIcons.Count) view.Sprite = itemIcons[r.newIcon].Sprite;
        }
        r.counter++;
    }

    /// <summary>A uniform pick among the icons that the reel does not show right now; any icon when every one is on it.</summary>
    Sprite? IconNotOn(Reel r)
    {
        if (itemIcons.Count == 0) return null;
        var free = 0;
        foreach (var icon in itemIcons)
            if (!OnReel(r, icon.Sprite)) free++;
        if (free == 0) return itemIcons[Random(itemIcons.Count)].Sprite;
        // The pick counts free icons only: with A, B, C, D and a reel showing A and C, free is 2,
        // and a pick of 1 passes B and returns D.
        var pick = Random(free);
        foreach (var icon in itemIcons)
        {
            if (OnReel(r, icon.Sprite)) continue;
            if (pick-- == 0) return icon.Sprite;
        }
        return null;
    }

    static bool OnReel(Reel r, Sprite? sprite)
    {
        foreach (var s in r.sprites)
            if (s.Sprite?.Name == sprite?.Name) return true;
        return false;
    }

    /// <summary>
    /// Folds the travel back without a visible jump: over 39 steps the strip sank by 19.5 while its
    /// icons climbed by 19.5, so rows at 0.5, 0 and -0.5 under LINE_Y show the same picture.
    /// </summary>
    void ResetReel(Reel r)
    {
        if (r.line == null) return;
        var lp = r.line.LocalPosition;
        r.line.LocalPosition = new Vec3(lp.X, LINE_Y, lp.Z);
        for (var i = 0; i < r.line.ChildCount && i < 3; i++)
        {
            var c = r.line.GetChild(i);
            var cp = c.LocalPosition;
            c.LocalPosition = new Vec3(cp.X, ICON_STEP - i * ICON_STEP, cp.Z);
        }
    }

    void StopSpin()
    {
        anim = Anim.Static;
        leftLight?.Stop();
        leftLight?.GotoFirstFrame();
        rightLight?.Stop();
        rightLight?.GotoFirstFrame();
        RemoveAudioPlayer();
    }

    void CreatePrize()
    {
        if (string.IsNullOrEmpty(createItemId) || itemData.createIds == null || archiveData == null) return;
        // Once createIndexs holds createAmount entries, a win creates no further prize.
        if (archiveData.createIndexs.Count >= itemData.createAmount) return;
        var at = GetPosition();
        var prize = CreateLinks.Create(createItemId, new Vec3(at.X - 0.03f, at.Y + 0.61f, at.Z));
        if (prize == null) return;
        AttachItem(prize, DepthType.Ahead, AttachType.Place, false);
        prize.depthSystem?.SortBaseNode();
        AddCreateItem(prize);
        AudioManager.Instance.PlaySound("sound_explode");
        var p = prize.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.8f, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + 0.6f, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 3f);
    }
}
