/*
 * Lets the player slide picture halves along x until a pair lines up. OnCreated scatters the
 * halves, TouchDown picks one through Select together with its partner and its limits, and
 * TouchMove slides it and calls Snap when the two are close. Snap marks the pair as complete,
 * which bars it from being picked again. Both pairs share the selection fields, so one half at a
 * time is in motion.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>Monitor game 5: two pictures cut in halves; each half slides sideways until it lines up with its partner.</summary>
public sealed class Game5Component : OperationComponent
{
    /// <summary>
    /// Each range serves both as the scatter at the start and as the limits of the drag.
    /// </summary>
    public const float MIN_1_A_X = -1.33f, MAX_1_A_X = 1.37f;
    public const float MIN_1_B_X = -1.8f, MAX_1_B_X = 1.8f;
    /// <summary>
    /// The ranges of this pair only partly overlap: with half A at -1.42, half B gets no nearer
    /// than -0.9, so A has to be moved as well.
    /// </summary>
    public const float MIN_2_A_X = -1.42f, MAX_2_A_X = 1.24f;
    public const float MIN_2_B_X = -0.9f, MAX_2_B_X = 3.3f;
    /// <summary>How close two halves must come to snap into line.</summary>
    public const float SNAP = 0.1f;

    public SceneNode? tile1A, tile1B, tile2A, tile2B;
    public SceneNode? selectTile, targetTile;
    public float minX, maxX;
    public bool tile1Complete, tile2Complete;
    public Vec2 lastTouchPoint;
    public float newX, newY;
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        tile1A = Node.Find("Tile1A");
        tile1B = Node.Find("Tile1B");
        tile2A = Node.Find("Tile2A");
        tile2B = Node.Find("Tile2B");
        var random = Node.Context.Services.Random;
        // Halves may happen to start within SNAP of each other; they still join only when one of
        // them is dragged.
        ZKTransform.SetLocalX(tile1A, random.Range(MIN_1_A_X, MAX_1_A_X));
        ZKTransform.SetLocalX(tile1B, random.Range(MIN_1_B_X, MAX_1_B_X));
        ZKTransform.SetLocalX(tile2A, random.Range(MIN_2_A_X, MAX_2_A_X));
        ZKTransform.SetLocalX(tile2B, random.Range(MIN_2_B_X, MAX_2_B_X));
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (MonitorSparkle.Is(hit, btnBack))
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            displayer.ChangeType((int)OperationDisplayerItem.Type.Main);
            return;
        }
        selectTile = null;
        targetTile = null;
        // Either half can be dragged toward the other, but the limits are those of the half
        // touched.
        if (hit != null && !tile1Complete && (hit == tile1A || hit == tile1B))
            Select(hit, hit == tile1A ? tile1B : tile1A, hit == tile1A ? MIN_1_A_X : MIN_1_B_X, hit == tile1A ? MAX_1_A_X : MAX_1_B_X);
        else if (hit != null && !tile2Complete && (hit == tile2A || hit == tile2B))
            Select(hit, hit == tile2A ? tile2B : tile2A, hit == tile2A ? MIN_2_A_X : MIN_2_B_X, hit == tile2A ? MAX_2_A_X : MAX_2_B_X);
        lastTouchPoint = touchEventData.curPos;
    }

    void Select(SceneNode tile, SceneNode? partner, float min, float max)
    {
        selectTile = tile;
        targetTile = partner;
        minX = min;
        maxX = max;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (selectTile != null && !selectTile.IsDestroyed)
        {
            // Only the sideways part of the finger's step counts; the height stays as it is.
            newX = Math.Clamp(selectTile.LocalPosition.X + (touchEventData.curPos.X - lastTouchPoint.X), minX, maxX);
            newY = selectTile.LocalPosition.Y;
            // With the partner at 0.5, a half reaching 0.43 is 0.07 away and jumps to 0.5, while
            // at 0.35 it just slides on.
            if (targetTile != null && MathF.Abs(newX - targetTile.LocalPosition.X) < SNAP) Snap(selectTile, targetTile);
            else ZKTransform.SetLocalX(selectTile, newX);
        }
        lastTouchPoint = touchEventData.curPos;
    }

    void Snap(SceneNode tile, SceneNode partner)
    {
        ZKTransform.SetLocalX(tile, partner.LocalPosition.X);
        AudioManager.Instance.PlaySound("sound_embed");
        var first = tile == tile1A || tile == tile1B;
        if (first) tile1Complete = true;
        else tile2Complete = true;
        // The offsets below are measured from half B, whichever half was dragged. Its position is
        // read after the alignment above, so a dragged B counts at its final place.
        var b = first ? tile1B : tile2B;
        if (b != null)
        {
            // Where the finished picture's middle is, from its lower half.
            var at = b.Position + (first ? new Vec3(0.2f, 0.8f, 0f) : new Vec3(-1f, 2f, 0f));
            MonitorSparkle.Show(Node, efcs, at);
        }
        SwitchOff(tile);
        SwitchOff(partner);
        // Ends the drag at once: the rest of this finger movement shifts nothing.
        selectTile = null;
        targetTile = null;
    }

    static void SwitchOff(SceneNode tile)
    {
        if (tile.Get<BoxCollider>() is { } box) box.Enabled = false;
    }

    protected override void OnDestroyed() => MonitorSparkle.Release(efcs);
}
