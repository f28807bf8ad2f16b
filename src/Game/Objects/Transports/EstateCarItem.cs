/*
 * Moves the car along x and fires the scene change for a ride. StartMove locks touches and starts
 * a countdown, while PlayMoveAnim sets up a drive out or in; OnLateFrame advances both
 * independently, so the scene change does not wait for the drive to end. ResetState must run
 * before either, as it records the resting position and the current place that they and PackData
 * rely on. The container is closed and its tyres set rolling for the length of a drive.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Transports;

/// <summary>
/// The estate car: it carries its body (the container) and whatever rides on it. A ride out of the hospital drives it off
/// to the right; an arrival anywhere else drives it in from the left end to where it stands. Everything on it carries
/// the estate car's place id and travels with the player.
/// </summary>
public class EstateCarItem : BaseItem, ITransportItem
{
    public const float SPEED = 2f;
    /// <summary>The place the car drives out of.</summary>
    public const int DRIVE_OUT_PLACE = 1;

    public float moveSpeed;
    public int curSceneId;
    /// <summary>
    /// PlayMoveAnim reads only the first entry, the x at which a drive out ends.
    /// </summary>
    public readonly float[] moveDists = [62f, 0f, 0f, 0f];
    public bool isPlayAnim;
    public float curMoveX;
    public new float startMoveX;
    public float targetMoveX;
    public float originalX;
    public float originalY;
    public float waitChangeSceneTimer;
    public int changeSceneId;
    public EstateCarContainerItem? container;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        saveChildNodesData = false;
    }

    public override void ResetState()
    {
        base.ResetState();
        var p = GetPosition();
        // Kept apart from the live position so that PackData stores where the car rests, not a
        // point partway through a drive.
        originalX = p.X;
        originalY = p.Y;
        curSceneId = TransportPlace.MapId;
    }

    public override void SetChildItemLayer(BaseItem item, int layer, int mapId) =>
        base.SetChildItemLayer(item, layer, GameConst.MAP_ESTATE_CAR);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.X] = R.Text5(originalX);
        obj[A.Y] = R.Text5(originalY);
    }

    /// <summary>A destination button of the container was tapped.</summary>
    public void StartMove(int sceneId)
    {
        if (isPlayAnim) return;
        TransportPlace.LockTouches();
        if (curSceneId == DRIVE_OUT_PLACE)
        {
            PlayMoveAnim(false);
            // The countdown runs at half speed, so 1 lasts 2 s, in which the car covers about 4
            // units at SPEED 2. The 0.2 used elsewhere, where the car stays put, lasts 0.4 s.
            waitChangeSceneTimer = 1f;
        }
        else waitChangeSceneTimer = 0.2f;
        changeSceneId = sceneId;
    }

    public void PlayArrival() => PlayMoveAnim(true);

    public void PlayMoveAnim(bool isMoveBack)
    {
        if (isPlayAnim) return;
        if (isMoveBack)
        {
            // The drive-out place has no arrival drive; the car simply stands at its position.
            if (curSceneId == DRIVE_OUT_PLACE) return;
            startMoveX = 0f;
            // The target has to be read before the car is put at 0, or the drive would end where
            // it starts.
            targetMoveX = GetPosition().X;
            SetPositionX(0f);
        }
        else
        {
            startMoveX = GetPosition().X;
            targetMoveX = moveDists[0];
        }
        curMoveX = startMoveX;
        moveSpeed = startMoveX > targetMoveX ? -SPEED : SPEED;
        isPlayAnim = true;
        container = null;
        // The body is searched for anew at each drive, since the car's children may have changed.
        // Without one the car still drives, but nothing is closed and no tyres turn.
        foreach (var child in childItems)
            if (child is EstateCarContainerItem c && TransportPlace.Alive(c))
            {
                container = c;
                break;
            }
        if (container != null)
        {
            container.SetState((int)EstateCarContainerItem.State.Close);
            container.IsMove(true);
        }
        PlayDragSound();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var dt = Clock.FrameTime;
        if (isPlayAnim)
        {
            curMoveX += dt * moveSpeed;
            SetPositionX(curMoveX);
            // The test follows the direction of travel, because a step rarely lands exactly on the
            // target. When start and target are equal, the speed is positive and the first step
            // ends the drive.
            if ((moveSpeed > 0f && curMoveX >= targetMoveX) || (moveSpeed <= 0f && curMoveX <= targetMoveX))
            {
                isPlayAnim = false;
                if (TransportPlace.Alive(container))
                {
                    container!.IsMove(false);
                    container.SetState((int)EstateCarContainerItem.State.Open);
                }
                StopDragSound();
            }
        }
        if (waitChangeSceneTimer > 0f)
        {
            waitChangeSceneTimer -= 0.5f * dt;
            // Fires once per ride, as the timer is then no longer above 0 and the outer test fails
            // until the next StartMove.
            if (waitChangeSceneTimer <= 0f) GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_SCENE_BY_ESTATE_CAR, changeSceneId));
        }
    }
}
