using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Transports;

/// <summary>
/// The cable car between the home and the seaside: its cabin hangs from a pole ("Back/Pole1/Pole2", the cabin hanging
/// at its "Point") that swings while it rides. A ride leaves the home to the left and the seaside to the right, and an
/// arrival rides in from there. Everything in the cabin carries the cable car's place id and travels with the player.
/// </summary>
public class CableCarItem : BaseItem, ITransportItem
{
    public enum Anim { None = 0, Move = 1 }

    public const float SPEED = 2f;
    public const float DIF_X = 0.179f;
    public const float DIF_Y = -3.772f;
    public const float PLATFORM_DIF_X = 0.227f;
    public const float PLATFORM_DIF_Y = 1.66f;
    public const float MAX_POLE_ANGLE = 8f;
    /// <summary>The two ends of the line: a ride from one leads to the other.</summary>
    public const int HOME_PLACE = 2;
    public const int SEASIDE_PLACE = 6;
    /// <summary>How far right of its resting place the cabin leaves and arrives at the seaside.</summary>
    public const float SEASIDE_RUN = 8f;

    public Anim anim;
    public float originalX;
    public float originalY;
    public float curMoveX;
    public new float startMoveX;
    public float targetMoveX;
    public float moveSpeed;
    public SceneNode? pole;
    public SceneNode? polePoint;
    public SceneNode? body;
    public SceneNode? platform;
    public new bool isDown;
    public float poleAngle;
    public int curSceneId;
    public float waitChangeSceneTimer;
    public int changeSceneId;
    public CableCarContainerItem? container;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        saveChildNodesData = false;
        pole = (backMask ?? FindChild(model, "Back"))?.Find("Pole1/Pole2");
        polePoint = FindChild(pole, "Point");
        body = FindChild(model, "Body");
        platform = FindChild(model, "Platform");
    }

    public override void ResetState()
    {
        base.ResetState();
        var p = GetPosition();
        originalX = p.X;
        originalY = p.Y;
        curSceneId = TransportPlace.MapId;
    }

    public override void SetChildItemLayer(BaseItem item, int layer, int mapId) =>
        base.SetChildItemLayer(item, layer, GameConst.MAP_CABLE_CAR);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.X] = R.Text5(originalX);
        obj[A.Y] = R.Text5(originalY);
        obj[A.FRONT_NODES] = null;
        obj[A.AHEAD_NODES] = null;
        obj[A.BEHIND_NODES] = null;
        obj[A.BACK_NODES] = null;
    }

    /// <summary>The lever was pulled: the cabin rides off to the other end of the line.</summary>
    public void ChangeScene()
    {
        if (anim == Anim.Move) return;
        // The line only runs between its two ends; elsewhere the cabin stays and the touches stay free.
        var destination = curSceneId switch
        {
            HOME_PLACE => SEASIDE_PLACE,
            SEASIDE_PLACE => HOME_PLACE,
            _ => 0,
        };
        if (destination == 0) return;
        TransportPlace.LockTouches();
        waitChangeSceneTimer = 1f;
        changeSceneId = destination;
        PlayMoveAnim(false);
    }

    public void PlayArrival() => PlayMoveAnim(true);

    public void PlayMoveAnim(bool isMoveBack)
    {
        if (anim == Anim.Move) return;
        if (curSceneId is not (HOME_PLACE or SEASIDE_PLACE)) return;
        if (isMoveBack)
        {
            startMoveX = curSceneId == HOME_PLACE ? 0f : originalX + SEASIDE_RUN;
            targetMoveX = originalX;
            SetPositionX(startMoveX);
        }
        else
        {
            startMoveX = originalX;
            targetMoveX = curSceneId == SEASIDE_PLACE ? originalX + SEASIDE_RUN : 0f;
        }
        curMoveX = startMoveX;
        anim = Anim.Move;
        moveSpeed = startMoveX > targetMoveX ? -SPEED : SPEED;
        if (!TransportPlace.Alive(container))
        {
            container = null;
            foreach (var child in childItems)
                if (child is CableCarContainerItem c && TransportPlace.Alive(c))
                {
                    container = c;
                    break;
                }
        }
        if (container != null)
        {
            container.IsMoving(true);
            container.SetState((int)CableCarContainerItem.State.Close);
        }
        PlayDragSound();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var dt = Clock.FrameTime;
        if (anim == Anim.Move)
        {
            curMoveX += dt * moveSpeed;
            SetPositionX(curMoveX);
            var ended = (moveSpeed > 0f && curMoveX >= targetMoveX) || (moveSpeed <= 0f && curMoveX <= targetMoveX);
            if (ended) anim = Anim.None;
            SwingPole(dt);
            if (polePoint != null)
            {
                var point = polePoint.Position;
                if (body != null) body.Position = new Vec3(point.X + DIF_X, point.Y + DIF_Y, body.Position.Z);
                if (platform != null) platform.Position = new Vec3(point.X + PLATFORM_DIF_X, point.Y + PLATFORM_DIF_Y, platform.Position.Z);
            }
            if (ended)
            {
                if (!TransportPlace.Alive(container)) container = TransportPlace.First<CableCarContainerItem>(ItemScriptTypeConst.CABLE_CAR_CONTAINER);
                if (container != null)
                {
                    container.IsMoving(false);
                    container.SetState((int)CableCarContainerItem.State.Open);
                }
                StopDragSound();
            }
        }
        if (waitChangeSceneTimer > 0f)
        {
            waitChangeSceneTimer -= 0.5f * dt;
            if (waitChangeSceneTimer <= 0f) GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_SCENE_BY_CABLE_CAR, changeSceneId));
        }
    }

    void SwingPole(float dt)
    {
        if (isDown)
        {
            poleAngle += 10f * dt;
            if (poleAngle >= MAX_POLE_ANGLE)
            {
                poleAngle = MAX_POLE_ANGLE;
                isDown = false;
            }
        }
        else
        {
            poleAngle -= 10f * dt;
            if (poleAngle <= 0f)
            {
                poleAngle = 0f;
                isDown = true;
            }
        }
        ZKTransform.SetLocalRotationZ(pole, poleAngle);
    }
}
