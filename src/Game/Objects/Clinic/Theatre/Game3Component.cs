/*
 * Turns finger travel into cleaning while the cotton ball is dragged. OnCreated spreads the wounds
 * over four slots, TouchDown notes whether the ball was grabbed, and TouchMove passes each step to
 * Wipe. Wipe looks for a wound under the ball, lowers that sprite's alpha, runs the wiping sound
 * and then moves the ball. Wounds and woundSprites share their indices, and the alpha itself is
 * the only record of how clean a wound is.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// Monitor game 3: four dirty wounds and a cotton ball; the ball dragged over a wound wipes it, ten units of finger
/// travel (in the game's own units) make it clean.
/// </summary>
public sealed class Game3Component : OperationComponent
{
    /// <summary>
    /// Limits for the ball's local position.
    /// </summary>
    public const float MIN_X = -2f;
    public const float MAX_X = 2f;
    public const float MIN_Y = -2.94f;
    public const float MAX_Y = 3.76f;
    /// <summary>The wounds lie on their own physics layer: only the ball's probe finds them, never a finger.</summary>
    const int WOUND_LAYER = 15;

    public readonly SceneNode?[] wounds = new SceneNode?[4];
    public readonly SpriteView?[] woundSprites = new SpriteView?[4];
    public SceneNode? cottonBall;
    /// <summary>
    /// Decided anew by each TouchDown; while false, moves only update lastTouchPoint.
    /// </summary>
    public bool isTouchCottonBall;
    public SpriteView? touchWound;
    public Vec2 lastTouchPoint;
    public AudioPlayer? audioPlayer;
    public float moveDis;
    public float newX;
    public float newY;
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        cottonBall = Node.Find("CottonBall");
        var random = Node.Context.Services.Random;
        var slots = new List<int> { 0, 1, 2, 3 };
        for (var i = 0; i < 4; i++)
        {
            var wound = Node.Find("Wound" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            wounds[i] = wound;
            if (wound == null) continue;
            wound.Layer = WOUND_LAYER;
            woundSprites[i] = wound.Get<SpriteView>();
            // Drawn from the slots still free, so no two wounds share one.
            var k = random.RangeExclusive(0, slots.Count);
            ZKTransform.SetLocalXY(wound, GetWoundPosition(slots[k]));
            ZKTransform.SetLocalRotationZ(wound, random.Range(-45f, 45f));
            slots.RemoveAt(k);
        }
    }

    public Vec2 GetWoundPosition(int index)
    {
        var random = Node.Context.Services.Random;
        var (minX, maxX, minY, maxY) = index switch
        {
            0 => (-1.6f, -0.8f, 0.7f, 3f),
            1 => (1f, 1.7f, 0.7f, 3f),
            2 => (-1.6f, -0.8f, -1.8f, 0.3f),
            3 => (1f, 1.7f, -1.8f, 0.3f),
            _ => (0f, 0f, 0f, 0f),
        };
        var x = random.Range(minX, maxX);
        return new Vec2(x, random.Range(minY, maxY));
    }

    /// <summary>How dirty a wound still is: its sprite's alpha (1 dirty, 0 or less clean).</summary>
    public float Dirt(int i) => woundSprites[i]?.Color.A ?? 0f;

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        // Cleared before the hit test, so a touch on anything else, the back button included,
        // leaves the ball free.
        touchWound = null;
        isTouchCottonBall = false;
        var hit = TouchedPiece(touchEventData.curPos);
        if (MonitorGamePieces.IsPiece(hit, btnBack))
        {
            lastTouchPoint = touchEventData.curPos;
            MonitorGamePieces.GoBack(displayer);
            return;
        }
        if (MonitorGamePieces.IsPiece(hit, cottonBall))
        {
            isTouchCottonBall = true;
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        }
        lastTouchPoint = touchEventData.curPos;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (isTouchCottonBall && cottonBall != null && !cottonBall.IsDestroyed) Wipe(touchEventData.curPos);
        // Stored after Wipe, which needs the previous point to measure the step.
        lastTouchPoint = touchEventData.curPos;
    }

    void Wipe(Vec2 at)
    {
        touchWound = null;
        // The probe uses the ball's place before this step, since the ball is moved only at the
        // end.
        var ball = cottonBall!.Position;
        SceneNode? under = null;
        foreach (var hit in Physics.RaycastAll(new Vec2(ball.X, ball.Y), Vec2.Zero, 15f, 1 << WOUND_LAYER))
        {
            under = hit.Collider.Node;
            break;
        }
        var index = under == null ? -1 : Array.IndexOf(wounds, under);
        // Off the wounds the sound stops, and over a dirty one wiping begins. Over a clean one
        // nothing changes, a sound already running included.
        if (index < 0) RemoveAudioPlayer();
        else if (Dirt(index) > 0f)
        {
            // Dirt is 0 for a wound without a sprite, so this one surely has its sprite.
            touchWound = woundSprites[index];
            PlayWipeSound();
        }
        if (touchWound != null)
        {
            // A step of 0.5 units takes 0.05 off the alpha, so 1 becomes 0.95. The length is that
            // of the finger's step, even where the ball is held at its limit.
            moveDis = MonitorGamePieces.LocalDelta(Node, lastTouchPoint, at).Length() / 10f;
            var alpha = touchWound.Color.A - moveDis;
            touchWound.Color = touchWound.Color.WithAlpha(MathF.Max(0f, alpha));
            // Tested on the unclamped value: 0.03 less 0.05 gives -0.02, stored as 0, and the
            // sparkle plays. With no dirt left the wound is not chosen again, so it sparkles only
            // once.
            if (alpha <= 0f)
            {
                MonitorGamePieces.PlayCompleteEfc(Node, efcs, wounds[index]!.Position);
                touchWound = null;
            }
        }
        var local = cottonBall.LocalPosition;
        var d = MonitorGamePieces.LocalDelta(Node, lastTouchPoint, at);
        // The ball moves by the finger's step instead of jumping to the finger, and stops at the
        // limits: 1.9 plus 0.3 gives 2.
        newX = Math.Clamp(local.X + d.X, MIN_X, MAX_X);
        newY = Math.Clamp(local.Y + d.Y, MIN_Y, MAX_Y);
        ZKTransform.SetLocalXY(cottonBall, newX, newY);
    }

    public void PlayWipeSound()
    {
        // Wipe calls this on every step over a dirty wound; one player is kept instead of a new
        // one each time.
        if (audioPlayer != null) return;
        audioPlayer = AudioManager.Instance.CreateAudioPlayer(Node, true);
        AudioManager.Instance.PlayAudio(AudioConst.WIPE_1, true, audioPlayer);
    }

    public void RemoveAudioPlayer()
    {
        if (audioPlayer == null) return;
        AudioManager.Instance.RemoveAudio(audioPlayer);
        audioPlayer = null;
    }

    protected override void OnDestroyed()
    {
        MonitorGamePieces.ReturnEfcs(efcs);
        RemoveAudioPlayer();
    }
}
