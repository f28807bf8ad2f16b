/*
 * Lays out three wounds and counts the stitches on them. OnCreated gives the wounds random corners
 * and turns; TouchDown finds the touched wound and hands its stitch list and limit to CheckWound,
 * which adds a stitch through CreateSuture and closes the wound when the limit is reached. The
 * stitch lists are the only record of progress. The sparkles gather in efcs until the game is
 * destroyed.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>Monitor game 2: three wounds lie in three of the four corners; taps stitch them, and a wound closes on its last stitch.</summary>
public sealed class Game2Component : OperationComponent
{
    public const int WOUND_1_NUM = 5;
    public const int WOUND_2_NUM = 4;
    public const int WOUND_3_NUM = 3;

    public SceneNode? wound1;
    public SceneNode? wound2;
    public SceneNode? wound3;
    public readonly List<SceneNode> wound1Sutures = new();
    public readonly List<SceneNode> wound2Sutures = new();
    public readonly List<SceneNode> wound3Sutures = new();
    public SceneNode? sutureDemo;
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        wound1 = Node.Find("Wound1");
        wound2 = Node.Find("Wound2");
        wound3 = Node.Find("Wound3");
        sutureDemo = Node.Find("SutureDemo");
        var random = Node.Context.Services.Random;
        // Four corners, one left empty; the other three take the wounds in a random order.
        var dropped = random.RangeExclusive(0, 4);
        var wounds = new List<int> { 1, 2, 3 };
        for (var slot = 0; slot < 4; slot++)
        {
            if (slot == dropped) continue;
            var k = random.RangeExclusive(0, wounds.Count);
            var wound = GetWound(wounds[k]);
            wounds.RemoveAt(k);
            // A missing wound still uses up its corner and its number, so the others are placed as
            // usual.
            if (wound == null) continue;
            var at = GetWoundPosition(slot);
            ZKTransform.SetLocalXY(wound, at);
            ZKTransform.SetLocalRotationZ(wound, random.Range(-45f, 45f));
        }
    }

    /// <summary>
    /// Any index other than 2 or 3 gives the first wound.
    /// </summary>
    public SceneNode? GetWound(int index) => index switch { 2 => wound2, 3 => wound3, _ => wound1 };

    /// <summary>
    /// Corners 0 and 1 are the upper pair, 2 and 3 the lower, with the even ones on the left. The
    /// result is a fresh random point on each call; another index gives the middle, (0, 0).
    /// </summary>
    public Vec2 GetWoundPosition(int index)
    {
        var random = Node.Context.Services.Random;
        var (minX, maxX, minY, maxY) = index switch
        {
            0 => (-0.9f, -0.7f, 1.8f, 2.3f),
            1 => (0.7f, 0.9f, 1.8f, 2.3f),
            2 => (-0.9f, -0.7f, -1.2f, -0.8f),
            3 => (0.7f, 0.9f, -1.2f, -0.8f),
            _ => (0f, 0f, 0f, 0f),
        };
        var x = random.Range(minX, maxX);
        return new Vec2(x, random.Range(minY, maxY));
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (hit == null) return;
        if (MonitorGamePieces.IsPiece(hit, btnBack))
        {
            MonitorGamePieces.GoBack(displayer);
            return;
        }
        var (x, y) = (touchEventData.curPos.X, touchEventData.curPos.Y);
        if (MonitorGamePieces.IsPiece(hit, wound1)) CheckWound(wound1!, wound1Sutures, WOUND_1_NUM, x, y);
        else if (MonitorGamePieces.IsPiece(hit, wound2)) CheckWound(wound2!, wound2Sutures, WOUND_2_NUM, x, y);
        else if (MonitorGamePieces.IsPiece(hit, wound3)) CheckWound(wound3!, wound3Sutures, WOUND_3_NUM, x, y);
    }

    public void CheckWound(SceneNode wound, List<SceneNode> sutures, int woundNum, float x, float y)
    {
        // With a limit of 5, taps one to four only add stitches, the fifth also closes the wound,
        // and a sixth ends here without sound or stitch.
        if (sutures.Count >= woundNum) return;
        AudioManager.Instance.PlaySound(AudioConst.SUTURE);
        var suture = CreateSuture(x, y, 0f, wound);
        if (suture != null) sutures.Add(suture);
        else return;
        if (sutures.Count < woundNum) return;
        var sprite = wound.Get<SpriteView>();
        // Only the wound's own sprite goes dark; the node stays active because the stitches and
        // "Complete" are its children and must remain visible.
        if (sprite != null) sprite.Enabled = false;
        wound.Find("Complete")?.SetActive(true);
        MonitorGamePieces.PlayCompleteEfc(Node, efcs, wound.Position);
    }

    /// <summary>A stitch across the wound at a world point; it stays on the wound, in front of it.</summary>
    public SceneNode? CreateSuture(float x, float y, float z, SceneNode parent)
    {
        if (sutureDemo == null) return null;
        var suture = sutureDemo.Instantiate(parent);
        // The world position puts the stitch under the finger; the local z set next decides its
        // final depth.
        suture.Position = new Vec3(x, y, parent.Position.Z + z);
        // Drawn just in front of the wound and its closed look.
        ZKTransform.SetLocalZ(suture, -0.00002f);
        // The angle is local to the wound, so the stitch crosses it however it lies: on a wound
        // turned by 30 degrees, a stitch at 90 stands at 120 in the game.
        ZKTransform.SetLocalRotationZ(suture, Node.Context.Services.Random.Range(80, 99));
        suture.SetActive(true);
        return suture;
    }

    protected override void OnDestroyed() => MonitorGamePieces.ReturnEfcs(efcs);
}
