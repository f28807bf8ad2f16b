/*
 * Drives a face, an arm and a leg directly, without a whole character, by passing time steps to
 * them and reading back state, angles and sprite names. The helpers build the smallest node tree
 * that each part looks its children up in. Each test starts a headless host first, then builds the
 * part, triggers a change and advances time by hand, so the moments at which a timer or swing ends
 * are set by the test and not by a clock.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Characters;

namespace MapleLane.Game.Tests.Objects;

/// <summary>The face's expression timers and the limbs' swing, on part nodes built in code.</summary>
public class CharacterPartTests
{
    static SceneNode Node(string name, SceneNode? parent = null)
    {
        var n = new SceneNode(name);
        if (parent != null) n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>
    /// The sprite carries the node's name, which is how Shown can later tell which variant was
    /// copied onto the face.
    /// </summary>
    static SceneNode Variant(SceneNode folder, string name)
    {
        var n = Node(name, folder);
        n.Add<SpriteView>().Sprite = new Sprite(name, new Texture(2, 2), new RectI(0, 0, 2, 2), new Vec2(0.5f, 0.5f));
        return n;
    }

    /// <summary>
    /// The face is given a variant node, not a folder, and reaches Close, Happy, Open and Ill as
    /// siblings of that node. The variants therefore have to hang under a common parent, though
    /// they may be added after the node that is passed in.
    /// </summary>
    static Face MakeFace(out SceneNode eyeSprite, out SceneNode mouth)
    {
        var f = Node("Face");
        foreach (var part in new[] { "Brow", "Eye", "Nose", "Mouth", "Feature" }) Node("Sprite", Node(part, f)).Add<SpriteView>();
        var face = new Face(f);
        var eyes = Node("Eye");
        var first = Variant(eyes, "1");
        Variant(eyes, "Close");
        Variant(eyes, "Happy");
        Variant(eyes, "Ill");
        face.SetEye(1, first);
        // This second folder has only "2" in it, so any Close, Happy or Ill seen later must have
        // come from the first folder.
        var eyes2 = Node("Eye");
        face.SetEye(2, Variant(eyes2, "2"));
        var mouths = Node("Mouth");
        var smile = Variant(mouths, "1");
        Variant(mouths, "Open");
        Variant(mouths, "Ill");
        face.SetMouth(1, smile);
        eyeSprite = f.Find("Eye/Sprite")!;
        mouth = f.Find("Mouth")!;
        return face;
    }

    static string? Shown(SceneNode spriteNode) => spriteNode.Get<SpriteView>()!.Sprite?.Name;

    [Fact]
    public void A_blink_holds_the_eyes_closed_to_a_quarter_second_and_the_variants_come_from_the_first_eye_set()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var face = MakeFace(out var eye, out _);
        // The variants were taken from the first eye's folder and kept when the eye changed.
        Assert.Equal("2", Shown(eye));
        face.ChangeAnimation(Face.State.Blink);
        Assert.Equal("Close", Shown(eye));
        // At exactly 0.25 s the eyes are still closed; it takes the extra 0.001 s to go past the
        // limit and return to Default.
        face.LatedUpdate(0.25f);
        Assert.Equal("Close", Shown(eye));
        face.LatedUpdate(0.001f);
        Assert.Equal("2", Shown(eye));
        Assert.Equal(Face.State.Default, face.state);

        face.ChangeAnimation(Face.State.Sleep);
        // A sleeping face ignores Happy. It has to be set to Default first, after which the same
        // request is taken and runs out at 1.99 + 0.01 = 2 s.
        face.ChangeAnimation(Face.State.Happy);
        Assert.Equal(Face.State.Sleep, face.state);
        face.ChangeAnimation(Face.State.Default);
        face.ChangeAnimation(Face.State.Happy);
        face.LatedUpdate(1.99f);
        Assert.Equal(Face.State.Happy, face.state);
        face.LatedUpdate(0.01f);
        Assert.Equal(Face.State.Default, face.state);
    }

    [Fact]
    public void Eating_pulses_the_mouth_nine_times_and_an_ill_face_shows_the_ill_mouth_only_while_closed()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var face = MakeFace(out var eye, out var mouth);
        face.ChangeAnimation(Face.State.Eat);
        Assert.Equal("Happy", Shown(eye));
        var lows = new List<float>();
        var highs = new List<float>();
        // Each step is 0.2 s and the scale is read in its middle, at 0.1, 0.3, 0.5 s and so on.
        // That gives five lows of 0.8 and four highs of 1.0, and the ninth step ends at 1.8 s with
        // the face back in Default.
        for (var step = 0; step < 9; step++)
        {
            face.LatedUpdate(0.1f);
            (step % 2 == 0 ? lows : highs).Add(mouth.LocalScale.X);
            face.LatedUpdate(0.1f);
        }
        Assert.All(lows, v => Assert.Equal(0.8f, v, 3));
        Assert.All(highs, v => Assert.Equal(1.0f, v, 3));
        Assert.Equal(Face.State.Default, face.state);
        Assert.Equal(1f, mouth.LocalScale.X);
        Assert.Equal("2", Shown(eye));

        face.IsIll(true);
        Assert.Equal("Ill", Shown(mouth.Find("Sprite")!));
        Assert.Equal("Ill", Shown(eye));
        face.ChangeMouthState(Face.MouthState.Open);
        Assert.Equal("Open", Shown(mouth.Find("Sprite")!));
    }

    static Hand Arm()
    {
        var h = Node("LeftHand");
        var upper = Node("UpperArm", h);
        Node("TakePoint", Node("LowerArm", upper));
        return new Hand(h, Hand.Dir.Left);
    }

    [Fact]
    public void Upward_power_first_uses_up_a_pending_downward_swing_and_the_swing_stops_at_the_upper_limit()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var arm = Arm();
        // With 5 pending downward, a power of 1 only lowers it to 4. The next power of 5 is more
        // than the 4 left, so the downward part reaches 0 and upAngle is set to 100.
        arm.downAngle = 5f;
        arm.AddUpPower(1f);
        Assert.Equal((4f, 0f), (arm.downAngle, arm.upAngle));
        arm.AddUpPower(5f);
        Assert.Equal((0f, 100f), (arm.downAngle, arm.upAngle));
        var top = 0f;
        // One second of frames is enough to reach the limit. The highest angle is recorded because
        // the arm may already be on its way down when the loop ends, and it must equal the limit
        // exactly, without overshoot.
        for (var i = 0; i < 60; i++)
        {
            arm.OnLateFrame(1f / 60f);
            top = MathF.Max(top, arm.upperAngle);
        }
        Assert.Equal(arm.maxUpperAngle, top);
        Assert.Equal(0f, arm.upAngle);
        for (var i = 0; i < 240; i++) arm.OnLateFrame(1f / 60f);
        Assert.Equal(Hand.NORMAL_UPPER_ANGLE, arm.upperAngle);
        Assert.Equal(30f, arm.upperArm!.LocalEuler.Z, 3);
    }

    [Fact]
    public void A_seated_leg_ignores_power_and_a_standing_leg_swings_back_to_rest()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var l = Node("LeftLeg");
        Node("Shoe", Node("LowerLeg", Node("UpperLeg", l)));
        var leg = new Leg(l, Leg.Dir.Left);
        // Sitting fixes the upper leg at 30 degrees and makes AddUpPower leave upAngle at 0. The
        // same power of 3 takes effect once the state is Default again.
        leg.ChangeState(Leg.State.Sit);
        leg.AddUpPower(3f);
        Assert.Equal(0f, leg.upAngle);
        Assert.Equal(30f, leg.upperLeg!.LocalEuler.Z, 3);
        leg.ChangeState(Leg.State.Default);
        leg.AddUpPower(3f);
        var top = 0f;
        for (var i = 0; i < 30; i++)
        {
            leg.OnLateFrame(1f / 60f);
            top = MathF.Max(top, leg.upperAngle);
        }
        Assert.Equal(leg.maxUpperAngle, top);
        for (var i = 0; i < 200 && leg.upperAngle != 0; i++) leg.OnLateFrame(1f / 60f);
        Assert.Equal(0f, leg.upperAngle);
    }
}
