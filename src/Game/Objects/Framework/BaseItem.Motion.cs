/*
 * Carries an object from where it is let go to where it rests. A place search such as
 * CheckPlatforms, CheckWater or DropDown finds a host or ground point through the CheckPlatform
 * fan and its edge rule, and hands start and end to FreeFall; LateUpdateMoveAnim then plays the
 * motion named by moveAnimType, one step per frame, until it is Static again. The motions share
 * moveTime, moveEndPoint and the speed fields, so starting one replaces the last. A fall writes
 * the saved position at its start, ahead of the live one. In water, CalculateFloatData and InWater
 * supply the values for the idle bob.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Framework;

// Motions (glides, falls with rebounds, bounce, slide, the bob in water), the place searches and the water state.
public partial class BaseItem
{
    public const int MAX_REBOUND = 6;
    /// <summary>
    /// Compared with the height of the drop just finished, not with a speed.
    /// </summary>
    public const double REBOUND_THRESHOLD = 0.2;
    public const float REBOUND_FACTOR = 0.4f;
    public const float MAX_UP_TIME = 0.5f;
    public const float RAY_LENGTH = 20f;
    public const string WATER_LINE_EFC = "efc_water_wave";
    public const string WATER_FALL_EFC = "efc_water_fall";
    public const string NO_UNDER_WATER = "NoUnderWater";
    /// <summary>
    /// Half a turn of the sine: the bob starts at its middle height and moves down first.
    /// </summary>
    const float FloatPhaseStart = 3.1415927f;

    /// <summary>Scratch set of the colliders one fan search has met.</summary>
    readonly HashSet<BoxCollider> checkedColliders = new();

    public MoveAnimType CurMoveAnimType() => moveAnimType;

    /// <summary>
    /// Static runs just the idle bob and skips OnMove. A moving object calls OnMove each frame,
    /// including the one in which its motion ends.
    /// </summary>
    partial void LateUpdateMoveAnim()
    {
        var dt = Clock.FrameTime;
        switch (moveAnimType)
        {
            case MoveAnimType.Static:
                UpdateBob(dt);
                return;
            case MoveAnimType.MoveToLocalPoint:
            {
                moveTime += dt;
                var lp = Node.LocalPosition;
                // The share is taken of the gap still left, not of the whole way, so the object
                // eases in and lands exactly on the point once moveTime reaches 1.
                var k = Math.Clamp(moveTime, 0f, 1f);
                tempPoint = new Vec2(lp.X + (moveEndPoint.X - lp.X) * k, lp.Y + (moveEndPoint.Y - lp.Y) * k);
                SetLocalPosition(tempPoint.X, tempPoint.Y);
                if (moveTime >= 1f) moveAnimType = MoveAnimType.Static;
                break;
            }
            case MoveAnimType.MoveToTransform:
            {
                // Four times the clock, so this move takes 0.25 s. The target's position is read
                // afresh each frame and may change meanwhile; a target that is gone ends the
                // motion where the object stands.
                moveTime += 4f * dt;
                if (moveToTrans == null || !moveToTrans.IsAlive)
                {
                    moveToTrans = null;
                    moveAnimType = MoveAnimType.Static;
                    break;
                }
                var t = moveToTrans.Position;
                var target = new Vec2(t.X, t.Y);
                if (moveToTransType == MoveToTransType.Hand) target += new Vec2(itemData.holdX, itemData.holdY);
                var p = GetPosition();
                var k = Math.Clamp(moveTime, 0f, 1f);
                tempPoint = new Vec2(p.X + (target.X - p.X) * k, p.Y + (target.Y - p.Y) * k);
                SetPosition(tempPoint.X, tempPoint.Y);
                if (moveTime >= 1f)
                {
                    moveToTrans = null;
                    moveAnimType = MoveAnimType.Static;
                }
                break;
            }
            case MoveAnimType.FreeFall:
            case MoveAnimType.Bounce:
                if (isDown) StepDownLeg(dt);
                else StepUpLeg(dt);
                break;
            case MoveAnimType.Slide:
                StepSlide(dt);
                break;
        }
        OnMove();
    }

    void UpdateBob(float dt)
    {
        if (!isDiving)
        {
            if (floatRange == 0f || !ParentIsWater()) return;
            // A fall into water leaves its impact speed in moveYInitV. It quickens the bob and
            // fades by 0.5 a second down to 1: from 3 that takes 4 s.
            if (moveYInitV > 1f)
            {
                moveYInitV = MathF.Max(moveYInitV - 0.5f * dt, 1f);
                floatValue += dt * moveYInitV;
            }
            else floatValue += dt;
            ResetFloatPosition();
        }
        else if (isDivingFloat)
        {
            floatValue += dt;
            ResetFloatPosition();
        }
    }

    public void ResetFloatPosition()
    {
        var p = GetPosition();
        SetPosition(p.X, floatY + floatRange * MathF.Sin(floatValue));
    }

    /// <summary>Starts a fall; the saved position becomes the end point at once, so a save mid-fall stores the landing place.</summary>
    public void FreeFall(Vec2 startPoint, Vec2 endPoint, bool rebound)
    {
        moveAnimType = MoveAnimType.FreeFall;
        startMoveX = startPoint.X;
        startMoveY = startPoint.Y;
        moveEndPoint = endPoint;
        isDown = true;
        moveTime = 0f;
        reboundNum = 0;
        needRebound = rebound;
        isArriveX = isArriveY = false;
        SetArchiveDataPosition(endPoint);
        if (startPoint != endPoint)
        {
            var d = endPoint - startPoint;
            // Gives the acceleration the length accSpeed along the line of travel: a way of (3,
            // -4) with accSpeed 10 gives (6, -8). Equal points have length 0 and could not be
            // divided, so they take the branches below.
            var v = d * (accSpeed / d.Length());
            accSpeedX = v.X;
            accSpeedY = v.Y;
        }
        else if (rebound)
        {
            // Already at the end point: the motion opens with the upward leg, a small hop, and
            // falls back from its top.
            isDown = false;
            moveYInitV = 3f;
            accSpeedX = 0f;
            accSpeedY = accSpeed;
        }
        else
        {
            // With no acceleration on either axis, the next StepDownLeg counts both as arrived and
            // finishes the fall at once.
            accSpeedX = accSpeedY = 0f;
        }
    }

    /// <summary>
    /// The position is computed from the start of the leg and its elapsed time, not added up per
    /// frame, so startMoveX, startMoveY and moveTime must belong to the same leg. An axis without
    /// acceleration counts as arrived, and the leg ends when both axes have arrived.
    /// </summary>
    void StepDownLeg(float dt)
    {
        moveTime += dt;
        var t = moveTime;
        var p = GetPosition();
        var bounce = moveAnimType == MoveAnimType.Bounce;
        if (bounce)
        {
            newX = p.X;
            isArriveX = true;
        }
        else if (accSpeedX != 0f)
        {
            newX = startMoveX + 0.5f * accSpeedX * t * t;
            // The sign of the acceleration picks the side from which the end is passed. The clamp
            // below then keeps a long frame from overshooting it.
            isArriveX = accSpeedX > 0 ? newX >= moveEndPoint.X : newX <= moveEndPoint.X;
            if (isArriveX) newX = moveEndPoint.X;
        }
        else
        {
            newX = p.X;
            isArriveX = true;
        }
        if (accSpeedY != 0f)
        {
            newY = startMoveY + 0.5f * accSpeedY * t * t;
            isArriveY = accSpeedY > 0 ? newY >= moveEndPoint.Y : newY <= moveEndPoint.Y;
            if (isArriveY) newY = moveEndPoint.Y;
        }
        else
        {
            newY = p.Y;
            isArriveY = true;
        }
        SetPosition(newX, newY);
        if (!isArriveX || !isArriveY) return;

        // A bounce ends on its first landing, without sound, rebound or FreeFallComplete.
        if (bounce)
        {
            moveAnimType = MoveAnimType.Static;
            return;
        }
        if (reboundNum == 0) PlayLandingSound();
        if (needRebound && reboundNum < MAX_REBOUND)
        {
            isDown = false;
            // With accSpeed 10, a straight drop of 5 lands at speed 10 and rises again at 4 to a
            // height of 0.8. The next rebound starts at 1.6 and reaches 0.128, and the landing
            // from there is under the threshold and ends the fall.
            if ((double)startMoveY - newY > REBOUND_THRESHOLD)
            {
                // StepUpLeg subtracts this value as gravity, so it has to be positive. The rebound
                // speed is taken from moveTime before that is cleared for the new leg.
                accSpeedY = MathF.Abs(accSpeedY);
                moveYInitV = accSpeedY * moveTime * REBOUND_FACTOR;
                moveTime = 0f;
                accSpeedX = 0f;
                reboundNum++;
            }
            else moveAnimType = MoveAnimType.Static;
        }
        else
        {
            moveAnimType = MoveAnimType.Static;
            // Reached by falls without rebound and by the landing after the sixth one. The speed
            // is kept although the motion is over, because UpdateBob uses it for the first swings
            // in water.
            moveYInitV = MathF.Abs(accSpeedY * moveTime * REBOUND_FACTOR);
            FreeFallComplete();
        }
    }

    void PlayLandingSound()
    {
        if (inWater && ParentIsWater())
        {
            // PutBackPlatform sets this through CalculateFloatData, so objects laid out in water
            // settle without a splash.
            if (isMuteInWater) return;
            AudioManager.Instance.PlaySound("sound_fall_into_water");
            var p = GetPosition();
            // The live point has already sunk to floatY. The splash belongs on the surface, whose
            // height is the saved y; the live y serves only when there is no record.
            var y = archiveData?.y ?? p.Y;
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + WATER_FALL_EFC, new Vec3(p.X, y, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 3f);
        }
        else AudioManager.Instance.PlaySound("sound_put_down");
    }

    void StepUpLeg(float dt)
    {
        moveTime += dt;
        var bounce = moveAnimType == MoveAnimType.Bounce;
        var p = GetPosition();
        // Without upward speed or gravity there is no arc to play, so the object goes straight to
        // its end point. A bounce keeps its live x here and below, which lets something else move
        // it sideways meanwhile.
        if (accSpeedY <= 0f || moveYInitV <= 0f)
        {
            if (bounce) SetPosition(p.X, moveEndPoint.Y);
            else SetPosition(moveEndPoint.X, moveEndPoint.Y);
            moveAnimType = MoveAnimType.Static;
            return;
        }
        var t = moveTime;
        newY = moveEndPoint.Y + moveYInitV * t - 0.5f * accSpeedY * t * t;
        SetPosition(bounce ? p.X : moveEndPoint.X, newY);
        // The turn comes at the top, when the rising speed is used up, or just after MAX_UP_TIME
        // at the latest. StepDownLeg adds accSpeedY, hence the change of sign, and the height
        // reached becomes the start of the new leg.
        if (t > MAX_UP_TIME || moveYInitV - t * accSpeedY <= 0f)
        {
            isDown = true;
            accSpeedY = -accSpeedY;
            startMoveY = newY;
            moveTime = 0f;
        }
    }

    /// <summary>A vertical bounce in place, 1.25 high.</summary>
    public void StartBounce()
    {
        var p = GetPosition();
        moveAnimType = MoveAnimType.Bounce;
        moveEndPoint = new Vec2(p.X, p.Y);
        moveTime = 0f;
        isDown = false;
        // These two values fix the height: speed 5 against 10 is used up after 0.5 s, at 2.5 -
        // 1.25 = 1.25. StepUpLeg sets startMoveY at the top, so it needs no value here.
        accSpeedY = 10f;
        moveYInitV = 5f;
    }

    public void StartSlide(Vec2 targetPoint, bool slideLeft, BaseItem slideItem)
    {
        moveAnimType = MoveAnimType.Slide;
        moveTime = 0f;
        this.slideItem = slideItem;
        startMoveX = GetPosition().X;
        moveEndPoint = targetPoint;
        isSlideLeft = slideLeft;
        isArrivePoint = false;
    }

    void StepSlide(float dt)
    {
        var p = GetPosition();
        // The slide item supplies the slope. Once it is gone there is no height to read, so the
        // object goes to its end height at once and keeps its x.
        if (!Exists(slideItem))
        {
            SetPosition(p.X, moveEndPoint.Y);
            moveAnimType = MoveAnimType.Static;
            return;
        }
        // A slide that starts at or below its end height has nothing to slide down: it ends at once.
        if (p.Y <= moveEndPoint.Y)
        {
            newY = moveEndPoint.Y;
            SetPosition(p.X, moveEndPoint.Y);
            moveAnimType = MoveAnimType.Static;
            return;
        }
        moveTime += dt;
        if (isArrivePoint) return;
        // The way sideways grows with the square of the time, 1 unit after 0.5 s. The height is
        // not computed from time but read from the slide item at the new x.
        var dx = 4f * moveTime * moveTime;
        newX = startMoveX + (isSlideLeft ? -dx : dx);
        newY = slideItem!.GetSlideY(moveEndPoint, newX);
        if (newY <= moveEndPoint.Y)
        {
            moveTime = 0f;
            isArrivePoint = true;
            moveAnimType = MoveAnimType.Static;
        }
        SetPosition(newX, newY);
    }

    public void MoveToLocalPosition(Vec2 position)
    {
        moveEndPoint = position;
        moveTime = 0f;
        moveAnimType = MoveAnimType.MoveToLocalPoint;
    }

    // ---- place searches ----

    /// <summary>All hits of a ray of length 20 on one layer, nearest first (valid until the next query).</summary>
    public IReadOnlyList<Hit> RaycastAll(Vec2 dir, Vec3 pos, int layer) =>
        Physics.RaycastAll(new Vec2(pos.X, pos.Y), dir, RAY_LENGTH, 1 << layer);

    /// <summary>The fan search: the first qualifying hit over the sixteen directions that gives a place point.</summary>
    public PlacePointData CheckPlatform(Vec3 startPoint, int layer, SceneNode? parent, bool onlyCheckDown, bool calPlacePoint, float placeAngle)
    {
        // One set serves all directions of a search, so a collider is tried once, at the first ray
        // that meets it. The order of checkDirs decides: an accepted hit in an earlier direction
        // wins even over a nearer one in a later direction.
        checkedColliders.Clear();
        var hits = new List<Hit>();
        foreach (var dir in checkDirs)
        {
            // Level directions are left out too, not just those pointing up.
            if (onlyCheckDown && dir.Y >= 0) continue;
            hits.Clear();
            Physics.World.RaycastAll(new Vec2(startPoint.X, startPoint.Y), dir, RAY_LENGTH, 1 << layer, hits);
            foreach (var hit in hits)
            {
                var c = hit.Collider;
                if (!checkedColliders.Add(c)) continue;
                if (parent != null && c.Node.Parent != parent) continue;
                var r = GetPlacePoint(hit, layer, calPlacePoint, placeAngle);
                if (r.result) return r;
            }
        }
        // Test result before reading the position: the zero point here is not a place.
        return new PlacePointData(false, Vec2.Zero);
    }

    public PlacePointData GetPlacePoint(Hit hit, int layer, bool calculatePoint, float placeAngle)
    {
        if (calculatePoint && coll != null)
        {
            var box = hit.Collider;
            // On the ground the ending of the node name says which ends keep the object from
            // overhanging. Ground without such an ending takes the hit point as it is, with no
            // check of the width.
            if (layer == LayerConst.GROUND)
            {
                var name = box.Node.Name;
                if (name.EndsWith("_LR", StringComparison.Ordinal)) return CalculatePlacePoint(hit.Point, box, true, true, placeAngle);
                if (name.EndsWith("_L", StringComparison.Ordinal)) return CalculatePlacePoint(hit.Point, box, true, false, placeAngle);
                if (name.EndsWith("_R", StringComparison.Ordinal)) return CalculatePlacePoint(hit.Point, box, false, true, placeAngle);
                return new PlacePointData(true, hit.Point);
            }
            return CalculatePlacePoint(hit.Point, box, true, true, placeAngle);
        }
        return new PlacePointData(true, hit.Point);
    }

    /// <summary>The edge rule: refuses a platform narrower than the object and keeps the object from overhanging a clamped end.</summary>
    public PlacePointData CalculatePlacePoint(Vec2 point, BoxCollider pColl, bool checkLeft, bool checkRight, float placeAngle)
    {
        if (coll == null) return new PlacePointData(true, point);
        var cs = coll.Node.LossyScale;
        var ls = Node.LocalScale;
        // Replaces the current local scale by the configured one, so the size is measured as at
        // rest: with scale 1, an object still zoomed to 1.12 by the drag counts as 1.
        var sx = MathF.Abs(cs.X * itemData.scale / (ls.X == 0 ? 1f : ls.X));
        var sy = MathF.Abs(cs.Y * itemData.scale / (ls.Y == 0 ? 1f : ls.Y));
        var w = sx * coll.Size.X;
        var pScale = pColl.Node.LossyScale.X;
        var d = MathF.Abs(pColl.Size.X * pScale);
        // The upright width decides here, even for an object that would be placed at an angle.
        if (w > d) return new PlacePointData(false, point);

        var h = sy * coll.Size.Y;
        float l;
        float r;
        // An object placed at an angle takes up its height along the platform, provided the
        // platform is that long. In all other cases forceStand is set and the upright width
        // counts, together with the collider and model offsets.
        if (placeAngle != 0 && d >= h)
        {
            l = point.X - h / 2f;
            r = l + h;
        }
        else
        {
            forceStand = true;
            l = point.X - w / 2f + sx * coll.Offset.X + sx * originalModelOffsetX;
            r = l + w;
        }
        var pl = pColl.Node.Position.X - d / 2f + pColl.Offset.X * pScale;
        var pr = pl + d;
        var x = point.X;
        // On a platform from 0 to 4, an object 1 wide let go at 0.2 would reach to -0.3 and is
        // moved to 0.5. The footprint is never longer than the platform at this point, so it
        // cannot overhang both ends and one correction is enough.
        if (checkLeft && l < pl) x += pl - l;
        else if (checkRight && r > pr) x -= r - pr;
        return new PlacePointData(true, new Vec2(x, point.Y));
    }

    /// <summary>Puts the object on the first platform of the list that takes it.</summary>
    public bool CheckPlatforms(List<ColliderData> platforms)
    {
        foreach (var c in platforms)
        {
            var host = c.item;
            if (!Exists(host) || !CanAttatchItem() || !CanPlaceOnItem(host!)) continue;
            if (host!.itemData.placeAttachType == GameConst.ATTACH_TYPE_POINT)
            {
                // A point host is only asked for its consent; the fan search is skipped because
                // the end is the host's own point. AttachItem can still refuse, so the fall starts
                // after it has succeeded.
                if (!host.CanPlaceOnPoint(this) || !PlaceOnPlatform(host, null, true, false)) continue;
                if (!host.AttachItem(this, (DepthType)host.itemData.placeSortType, AttachType.PlacePoint, false)) continue;
                var point = host.GetPlacePoint().Position;
                var y = point.Y + (host.itemData.type == ItemTypeConst.HANGER ? COAT_HANGER_Y : 0f);
                var p = GetPosition();
                FreeFall(new Vec2(p.X, p.Y), new Vec2(point.X, y), true);
                return true;
            }
            // If the collider was destroyed meanwhile, there is no parent node to match and the
            // search accepts platforms under any parent. The limit to downward rays comes from
            // this object's data, whereas CheckWater reads it from the water's.
            if (host.CanPlaceOnPlatform(this)
                && PlaceOnPlatform(host, c.coll.IsDestroyed ? null : c.coll.Node, false, itemData.checkDirType == 0))
                return true;
        }
        return false;
    }

    public bool PlaceOnPlatform(BaseItem? platform, SceneNode? platformTrans, bool onlyCheckPlace, bool onlyCheckDown)
    {
        if (platform == null) return false;
        var a = platform.CanPlaceItem(this);
        // With onlyCheckPlace the answer of the host is returned and nothing moves or is attached.
        if (!a || onlyCheckPlace) return a;
        var r = CheckPlatform(GetPosition(), LayerConst.PLATFORM, platformTrans, onlyCheckDown, true, CalculatePlaceAngle(platform));
        if (!r.result) return false;
        var p = GetPosition();
        FreeFall(new Vec2(p.X, p.Y), r.position, platform.itemData.placeAnimType != 1);
        platform.AttachItem(this, (DepthType)platform.itemData.placeSortType, AttachType.Place, false);
        return true;
    }

    public float CalculatePlaceAngle(BaseItem parent)
    {
        // The pattern covers null as well as an empty list; both fall back to the normal angle.
        if (itemData.parentAngleTyes is not { Length: > 0 }) return itemData.normalAngle;
        return AngleOnParent(parent);
    }

    /// <summary>Hangs a laid-out object on the platform under it (first visit of a place).</summary>
    public void PutBackPlatform()
    {
        var p = GetPosition();
        var hits = Physics.PointAll(new Vec2(p.X, p.Y), 1 << LayerConst.PLATFORM);
        if (hits.Count == 0) return;
        var hit = hits[0];
        // The number of parents walked up has to match the node layout: three from a platform
        // collider here, two from a check-area collider in DropDown.
        var host = hit.Collider.Node.Parent?.Parent?.Parent?.Get<BaseItem>();
        if (!Exists(host) || !PlaceOnPlatform(host, hit.Collider.Node, true, true)) return;
        var depth = (DepthType)host!.itemData.placeSortType;
        if (host.itemData.scriptType == ItemScriptTypeConst.WATER)
        {
            // Read before CalculateFloatData, whose FreeFall overwrites the saved y with the sunk
            // rest height.
            waterHeight = archiveData?.y ?? p.Y;
            CalculateFloatData(host, new Vec2(p.X, p.Y), CalculatePlaceAngle(host), true);
            host.AttachItem(this, depth, AttachType.Place, false);
            return;
        }
        host.AttachItem(this, depth, AttachType.Place, false);
        // Only the upright rule of the edge check matters here: the object keeps its laid-out position.
        CalculatePlacePoint(hit.Point, hit.Collider, true, true, CalculatePlaceAngle(host));
    }

    /// <summary>Lets a new or ejected object find its rest: a platform under the point, else the ground.</summary>
    public void DropDown(Vec3 position, bool needCheckPlatform)
    {
        // The position parameter picks the candidate hosts and the ground point, but the platform
        // search and the falls start from the object's live position.
        if (needCheckPlatform)
        {
            var found = new List<ColliderData>();
            foreach (var hit in Physics.RaycastAll(new Vec2(position.X, position.Y), Vec2.Zero, 15f, 1 << LayerConst.PLATFORM_CHECK_AREA))
            {
                var host = hit.Collider.Node.Parent?.Parent?.Get<BaseItem>();
                if (!Exists(host) || ContainerItemColl(null, null, hit.Collider, found)) continue;
                found.Add(new ColliderData(hit.Collider, host));
            }
            SortCollList(found);
            if (CheckPlatforms(found))
            {
                depthSystem?.SortSelf(true);
                PlayDragRotateAnim(true);
                return;
            }
        }
        // Upward and level rays are allowed here, so ground beside or above the point counts as
        // well.
        var r = CheckPlatform(position, LayerConst.GROUND, null, false, true, itemData.normalAngle);
        var place = ItemContext.Current.place;
        if (r.result)
        {
            var p = GetPosition();
            FreeFall(new Vec2(p.X, p.Y), r.position, true);
            place?.AttachItemToLayer(this, GameConst.LAYER_SCENE);
            depthSystem?.SortSelf(true);
            PlayDragRotateAnim(true);
        }
        else if (place != null && parentItem == null && archiveData != null && archiveData.mapId != place.GetMapId()
                 && archiveData.layer != GameConst.LAYER_STORAGE_BOX)
        {
            // A new object with no ground under it still belongs to the loaded place.
            place.AttachItemToLayer(this, GameConst.LAYER_SCENE);
        }
    }

    // ---- water ----

    public bool ParentIsWater() => inWater && parentItem?.archiveData?.itemData.scriptType == ItemScriptTypeConst.WATER;

    /// <summary>Floats the object in the first water of the list that takes it.</summary>
    public bool CheckWater(List<ColliderData> platforms)
    {
        foreach (var c in platforms)
        {
            var water = c.item;
            if (!Exists(water) || water!.itemData.scriptType != ItemScriptTypeConst.WATER || !water.CanPlaceItem(this)) continue;
            var angle = CalculatePlaceAngle(water);
            var r = CheckPlatform(GetPosition(), LayerConst.PLATFORM, c.coll.IsDestroyed ? null : c.coll.Node,
                water.itemData.checkDirType == 0, true, angle);
            if (!r.result) continue;
            CalculateFloatData(water, r.position, angle, false);
            // The FreeFall inside CalculateFloatData has just saved the sunk rest height. This
            // puts the surface point back, and waterHeight is read from it, so the three steps
            // must keep their order.
            SetArchiveDataPosition(r.position);
            waterHeight = archiveData?.y ?? r.position.Y;
            water.AttachItem(this, (DepthType)water.itemData.placeSortType, AttachType.Place, false);
            return true;
        }
        return false;
    }

    public void CalculateFloatData(BaseItem waterItem, Vec2 position, float placeAngle, bool isMute)
    {
        var e = 0f;
        if (coll != null)
        {
            var cs = coll.Node.LossyScale;
            var ls = Node.LocalScale;
            // The extent along the vertical: the height when upright, the width when placed at an
            // angle. The current zoom is taken out as in CalculatePlacePoint.
            e = placeAngle == 0
                ? MathF.Abs(cs.Y * itemData.scale / (ls.Y == 0 ? 1f : ls.Y)) * coll.Size.Y
                : MathF.Abs(cs.X * itemData.scale / (ls.X == 0 ? 1f : ls.X)) * coll.Size.X;
        }
        // The swing of the bob. Without a collider it is 0, and UpdateBob then leaves the object
        // still.
        floatRange = 0.1f * e;
        var underWater = itemData.floatType == GameConst.FLOAT_UNDER_WATER
            && !waterItem.itemData.scriptParams.Contains(NO_UNDER_WATER, StringComparison.Ordinal);
        // The field floatRange is the swing, while itemData.floatRange is the share of the extent
        // sunk below the surface. With extent 2, share 0.5 and the surface at 0, the bob centres
        // on -1 and swings by 0.2; under water it centres on -2.2.
        floatY = position.Y - e * (underWater ? 1.1f : itemData.floatRange);
        var p = GetPosition();
        FreeFall(new Vec2(p.X, p.Y), new Vec2(position.X, floatY), false);
        // The saved position stays the surface point: FreeFall wrote the bob's rest, the caller writes the point.
        floatValue = FloatPhaseStart;
        isMuteInWater = isMute;
    }

    /// <summary>Enters or leaves the water: shaders, water line and bob values; children follow.</summary>
    public void InWater(bool val, float newWaterHeight, bool needWaterLine)
    {
        // A call with the same state does nothing, so an object already in water does not take
        // over a new height this way.
        if (inWater == val) return;
        // Set before the water line is added, because ParentIsWater reads it.
        inWater = val;
        waterHeight = newWaterHeight;
        if (val)
        {
            ChangeShader(ShaderType.Water);
            SetShaderWaterHeight(waterHeight);
            if (needWaterLine && ParentIsWater()) AddWaterLine();
            if (archiveData != null) archiveData.y = waterHeight;
        }
        else
        {
            ChangeShader(ShaderType.Default);
            RemoveWaterLine();
            floatRange = waterHeight = floatValue = floatY = 0f;
        }
        // Children are passed true for the water line, but the ParentIsWater test gives one only
        // to an object attached directly to water, not to what it carries. On leaving, the height
        // handed down is the 0 set above.
        foreach (var c in childItems) c.InWater(val, waterHeight, true);
    }

    partial void ChildEntersWater(BaseItem child) => child.InWater(true, waterHeight, true);

    public void IsDiving(bool val, string efcName, bool needFloat, bool updatePosition)
    {
        if (isDiving == val) return;
        isDiving = val;
        isDivingFloat = needFloat;
        if (val)
        {
            AddBubbleEfc(efcName);
            // A dive without floating cuts the acceleration that is left to a twentieth, for
            // example from -10 to -0.5, so the object sinks slowly.
            if (!needFloat && accSpeedY != 0f)
            {
                moveYInitV = 1f;
                accSpeedY *= 0.05f;
            }
        }
        else RemoveBubbleEfc();
        if (isDiving && isDivingFloat)
        {
            // A floating dive swings by a fixed 0.2 around the saved height, whatever the object's
            // size. With updatePosition the running phase is kept, so the swing goes on from where
            // it was.
            floatRange = 0.2f;
            waterHeight = floatY = archiveData?.y ?? GetPosition().Y;
            if (!updatePosition) floatValue = FloatPhaseStart;
        }
        else floatRange = waterHeight = floatValue = floatY = 0f;
    }

    partial void AddWaterLineEffect()
    {
        if (waterLine != null || archiveData == null || itemData.floatType == GameConst.FLOAT_UNDER_WATER) return;
        var line = GamePoolManager.Instance.Spawn(PathConst.EFFECT + WATER_LINE_EFC);
        if (line == null) return;
        // Uses the saved x, because the object may still be falling toward that point when the
        // line appears.
        line.Position = new Vec3(archiveData.x, waterHeight, 0f);
        line.LocalScale = new Vec3(CalculateWaterLineScale(), 1f, 1f);
        waterLine = line;
    }

    public void RemoveWaterLine()
    {
        if (waterLine == null) return;
        // A line that is already dead, or a pool that does not exist, is skipped; the reference is
        // dropped in each case, so a new line can be added later.
        if (waterLine.IsAlive) GamePoolManager.Existing?.Despawn(waterLine);
        waterLine = null;
    }

    public void UpdateWaterLine() => UpdateWaterLineToObject();

    partial void UpdateWaterLineToObject()
    {
        if (waterLine == null) return;
        waterLine.Position = new Vec3(GetPosition().X, waterHeight, 0f);
    }

    public float CalculateWaterLineScale()
    {
        if (coll == null) return 0f;
        var cs = coll.Node.LossyScale;
        var ls = Node.LocalScale;
        // At an angle other than 0 the height lies along the water, the reverse of the choice in
        // CalculateFloatData, which needs the vertical extent. Without a collider the scale is 0
        // and the line has no width.
        var extent = CalculateAngle() != 0
            ? MathF.Abs(cs.Y * itemData.scale / (ls.Y == 0 ? 1f : ls.Y)) * coll.Size.Y
            : MathF.Abs(cs.X * itemData.scale / (ls.X == 0 ? 1f : ls.X)) * coll.Size.X;
        return 1.44f * extent;
    }

    partial void LatedUpdateWaterLine()
    {
        if (waterLine == null || !waterLine.IsAlive) return;
        var p = GetPosition();
        // The line is hidden while the object's position is above the surface. Only the height is
        // kept up here; x changes through UpdateWaterLineToObject.
        var show = p.Y <= waterHeight;
        if (waterLine.ActiveSelf != show) waterLine.SetActive(show);
        if (show)
        {
            var lp = waterLine.Position;
            if (lp.Y != waterHeight) waterLine.Position = new Vec3(lp.X, waterHeight, lp.Z);
        }
    }

    /// <summary>Hands the pooled parts the object shows (drag effect, water line, bubbles) back to the pool.</summary>
    void ReturnPooledParts()
    {
        RemoveWaterLine();
        if (dragEfc != null)
        {
            if (dragEfc.IsAlive) GamePoolManager.Existing?.Despawn(dragEfc);
            dragEfc = null;
        }
        RemoveBubbleEfc();
    }

    // ---- setters ----

    /// <summary>World x and y; z kept.</summary>
    public void SetPosition(float x, float y) => SetPosition(x, y, GetPosition().Z);

    public void SetPositionY(float y)
    {
        var p = GetPosition();
        SetPosition(p.X, y, p.Z);
    }

    public void SetLocalPosition(float x, float y) => ZKTransform.SetLocalXY(Node, x, y);

    public void SetLocalRotation(Vec3 euler) => Node.LocalEuler = euler;

    public void SetRotation(Vec3 euler)
    {
        var parentZ = Node.Parent?.RotationZ ?? 0f;
        // LocalEuler is relative to the parent: a world angle of 90 under a parent turned by 30
        // becomes 60. Only z is converted; x and y are passed on as they are.
        Node.LocalEuler = new Vec3(euler.X, euler.Y, euler.Z - parentZ);
    }

    public float GetRotation() => Node.RotationZ;

    public void SetAlpha(float alpha)
    {
        if (model == null) return;
        ZKTransform.SetSpriteAlpha(model.Get<Engine.Rendering.SpriteView>(), alpha);
    }

    /// <summary>
    /// Keeping the world placement means a change of parent does not make the object jump on
    /// screen.
    /// </summary>
    public void SetParent(SceneNode? parent) => Node.SetParent(parent, keepWorld: true);

    /// <summary>The saved position.</summary>
    public void SetArchiveDataPosition(Vec2 position)
    {
        // Changes the record alone and leaves the node where it is, which is how a fall can have
        // its landing point saved while the object is still in the air.
        if (archiveData == null) return;
        archiveData.x = position.X;
        archiveData.y = position.Y;
    }

    public void ResetArchiveDataPosition()
    {
        var p = GetPosition();
        SetArchiveDataPosition(new Vec2(p.X, p.Y));
    }

    /// <summary>
    /// Writes the live points of the object and its children, so a call in the middle of a fall
    /// replaces the landing point that FreeFall saved.
    /// </summary>
    public void ResetAllArchiveDataPosition()
    {
        ResetArchiveDataPosition();
        foreach (var c in GetAllChilds()) c.ResetArchiveDataPosition();
    }

    /// <summary>Where the object comes to rest when a motion runs; a save taken mid-motion stores this, not the mid-air point.</summary>
    Vec2 RestPosition(Vec3 live) => moveAnimType switch
    {
        MoveAnimType.FreeFall or MoveAnimType.Slide => moveEndPoint,
        MoveAnimType.Bounce => new Vec2(live.X, moveEndPoint.Y),
        _ => new Vec2(live.X, live.Y),
    };
}
