/*
 * Runs a prize wheel on which a light hops from point to point and the icon at the stopping point
 * decides the prize. TouchDown draws that point and starts the spin; OnLateFrame leads it through
 * the stages, with Step moving the light and Stop settling the result and packing the gift. points
 * and pointSprites are filled together in Init, so one index serves both. DrawGifts changes the
 * icons in Init and after the final blinking, never while the light is still moving.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>
/// A prize wheel of lit points: a touch sends a light round the points, faster, at full speed for at least 2 s, then
/// slower until it stops on the point drawn at the touch. Stopping on a gift packs that gift into a gift box; the
/// gifts on the even points are drawn anew after every spin.
/// </summary>
public class RouletteItem : BaseItem
{
    public enum Anim { None = 0, Running = 1 }
    /// <summary>
    /// Stage1 speeds the light up, Stage2 keeps full speed, Stage3 slows it down and Stage4 blinks
    /// the point it stopped on.
    /// </summary>
    public enum AnimStage { None = 0, Stage1 = 1, Stage2 = 2, Stage3 = 3, Stage4 = 4 }

    public const float START_MOVE_SPEED = 0.3f;
    public const float POINT_MOVE_SPEED = 0.05f;
    const int MAX_GIFTS = 8;
    /// <summary>
    /// An icon whose sprite name starts with this is a miss and wins nothing.
    /// </summary>
    const string MISS_PREFIX = "roulette";

    public Anim anim = Anim.None;
    public AnimStage animStage = AnimStage.Stage1;
    public float animTimer;
    public int curPointIndex;
    public int targetPointIndex, stopPointIndex;
    public float moveTimer;
    /// <summary>
    /// Seconds between two hops, so a smaller value means a faster light; the two speed constants
    /// are such delays as well.
    /// </summary>
    public float pointMoveSpeed;
    public float lampTimer;
    public SceneNode? btns;
    public readonly List<SceneNode> points = new();
    public readonly List<RoulettePointData> pointSprites = new();
    public FrameAnimation? lampAnim;
    public SpriteAssets? giftSprites;
    readonly List<Sprite> drawPool = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btns = FindChild(model, "Btns");
        points.Clear();
        pointSprites.Clear();
        var parent = FindChild(model, "Points");
        if (parent != null)
            foreach (var p in parent.Children)
            {
                // The order of the child nodes is the order in which the light travels.
                points.Add(p);
                pointSprites.Add(new RoulettePointData(0f, p.Get<SpriteView>(), FindChild(p, "Sprite")?.Get<SpriteView>()));
            }
        lampAnim = FindChild(model, "Lamp")?.Get<FrameAnimation>();
        giftSprites = model?.Get<SpriteAssets>();
        DrawGifts();
    }

    int Random(int maxExclusive) => Node.Context.Services.Random.RangeExclusive(0, maxExclusive);

    /// <summary>
    /// Up to eight different gift sprites, each uniform among those not yet picked, go in pick order to the icons of
    /// the even points; a set of fewer sprites fills as many points as it has instead of drawing for ever.
    /// </summary>
    public void DrawGifts()
    {
        drawPool.Clear();
        var count = giftSprites?.GetSpriteCount() ?? 0;
        for (var i = 0; i < count; i++)
            if (giftSprites!.GetSprite(i) is { } s && !drawPool.Contains(s)) drawPool.Add(s);
        for (var n = 0; n < MAX_GIFTS && drawPool.Count > 0; n++)
        {
            // Eight gifts need the points 0 to 14; with 10 points only 0, 2, 4, 6 and 8 get one.
            // Odd points keep the icon they have.
            var at = n * 2;
            if (at >= pointSprites.Count) break;
            var pick = Random(drawPool.Count);
            var icon = pointSprites[at].iconRender;
            if (icon != null) icon.Sprite = drawPool[pick];
            drawPool.RemoveAt(pick);
        }
    }

    void ShowButton(bool down)
    {
        FindChild(btns, "Down")?.SetActive(down);
        FindChild(btns, "Up")?.SetActive(!down);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (anim == Anim.Running) return;
        ShowButton(true);
        // The button already shows as pressed by now, so a refused touch still moves it.
        if (archiveData == null || archiveData.createIndexs.Count >= itemData.createAmount)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        if (points.Count == 0) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        anim = Anim.Running;
        animTimer = 0f;
        curPointIndex = 0;
        // Both indexes name the same point: Stage2 waits for stopPointIndex before it hands over,
        // and Stage3 ends on targetPointIndex.
        targetPointIndex = stopPointIndex = Random(points.Count);
        moveTimer = 0f;
        pointMoveSpeed = START_MOVE_SPEED;
        animStage = AnimStage.Stage1;
        lampAnim?.Play(false);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        ShowButton(false);
    }

    void Step()
    {
        moveTimer = pointMoveSpeed;
        pointSprites[curPointIndex].SetAlpha(1f);
        // The point is lit before the index moves on, so between hops curPointIndex names the next
        // point to light, not the one lit last.
        curPointIndex = (curPointIndex + 1) % points.Count;
        AudioManager.Instance.PlaySound("sound_roulette_1");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Running) return;
        var dt = Clock.FrameTime;
        animTimer += dt;
        moveTimer -= dt;
        var waiting = moveTimer > 0f;
        switch (animStage)
        {
            case AnimStage.Stage1 when !waiting:
                // The first hop sets a delay of 0.25, and each further one takes off 0.05 until
                // the lower limit of 0.05 starts Stage2.
                pointMoveSpeed = Math.Clamp(pointMoveSpeed - 0.05f, POINT_MOVE_SPEED, 1f);
                Step();
                if (pointMoveSpeed <= POINT_MOVE_SPEED)
                {
                    animStage = AnimStage.Stage2;
                    animTimer = 0f;
                }
                break;
            case AnimStage.Stage2 when !waiting:
                Step();
                // After 2 s the light runs on until its index reaches the drawn point, so that
                // slowing down starts from a known place.
                if (animTimer >= 2f && curPointIndex == stopPointIndex)
                {
                    animStage = AnimStage.Stage3;
                    animTimer = 0f;
                }
                break;
            case AnimStage.Stage3 when !waiting:
                // Stage3 begins with the index on the target, but the 1 s condition sends the
                // light round again. With 8 points it makes 8 ever slower hops and stops after
                // about 2.25 s. The target is not lit yet at that moment; Stop lights it.
                if (animTimer > 1f && curPointIndex == targetPointIndex) Stop();
                else
                {
                    pointMoveSpeed = Math.Clamp(pointMoveSpeed + 0.05f, POINT_MOVE_SPEED, 1f);
                    Step();
                }
                break;
            case AnimStage.Stage4:
                lampTimer += dt;
                if (lampTimer >= 0.1f)
                {
                    lampTimer = 0f;
                    var held = pointSprites[targetPointIndex];
                    // Switches the winning point between 2 and 0 every 0.1 s; both values lie
                    // outside the range that the fade below touches.
                    held.SetAlpha(held.alpha == 2f ? 0f : 2f);
                }
                // These 2 s outlast the 1 s fade, so the light's trail has gone dark before the
                // fading ends along with anim.
                if (animTimer >= 2f)
                {
                    anim = Anim.None;
                    animStage = AnimStage.None;
                    lampAnim?.Stop();
                    lampAnim?.GotoFirstFrame();
                    DrawGifts();
                }
                break;
        }
        if (anim != Anim.Running) return;
        foreach (var p in pointSprites)
            if (p.alpha > 0f && p.alpha < 2f) p.SetAlpha(MathF.Max(0f, p.alpha - dt));
    }

    void Stop()
    {
        animStage = AnimStage.Stage4;
        animTimer = 0f;
        lampTimer = 0f;
        var target = pointSprites[targetPointIndex];
        target.SetAlpha(2f);
        // The sprite's name doubles as the id of the gift, so CreateGiftBox looks it up in
        // createIds before it makes anything.
        var gift = target.iconRender?.Sprite?.Name;
        if (string.IsNullOrEmpty(gift) || gift.StartsWith(MISS_PREFIX, StringComparison.Ordinal))
        {
            AudioManager.Instance.PlaySound("sound_roulette_failure");
            return;
        }
        CreateGiftBox(gift);
        AudioManager.Instance.PlaySound("sound_roulette_success");
    }

    void CreateGiftBox(string gift)
    {
        if (archiveData == null || archiveData.createIndexs.Count >= itemData.createAmount) return;
        var boxes = itemData.changeIds;
        if (boxes is not { Length: > 0 }) return;
        if (itemData.createIds == null || Array.IndexOf(itemData.createIds, gift) < 0)
        {
            Trace.LogError("礼物不存在" + gift);
            return;
        }
        var at = CreateLinks.PointOf(this, "CreatePoint");
        var box = CreateLinks.Create(boxes[Random(boxes.Length)], at);
        if (box == null) return;
        // The configured attach value is one lower than the enum's, so a stored 0 means the
        // AttachType with value 1.
        AttachItem(box, (DepthType)itemData.placeSortType, (AttachType)(itemData.placeAttachType + 1), false);
        var made = CreateLinks.Create(gift, at);
        if (made != null)
        {
            // The gift, not the box round it, is registered as this machine's creation.
            AddCreateItem(made);
            box.AttachItem(made, DepthType.Back, AttachType.Pack, false);
        }
        box.depthSystem?.SortBaseNode();
        AudioManager.Instance.PlaySound("sound_explode");
        var p = points[targetPointIndex].Position;
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.4f, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + 0.2f, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 3f);
    }
}
