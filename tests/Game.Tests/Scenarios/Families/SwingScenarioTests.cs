/*
 * Follows the swing of place 4 through its phase curVal and amplitude shakeAngle while a character
 * is attached, released and attached again. The phase runs on with time, and the tilt follows its
 * sine. After the sitter leaves, the amplitude steps down 5, 3, 1, 0 at multiples of pi. The tests
 * step frames themselves, because these changes fall on single frames.
 */
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's garden swing.</summary>
public class SwingScenarioTests
{
    [Fact]
    public void A_sitter_sways_with_the_swing_and_after_leaving_at_phase_4_it_swings_out_at_5_3_and_1_degree_then_rests()
    {
        using var run = new PlaceRun(4);
        var swing = run.Find<SwingItem>("swing_garden");
        var person = run.scene.items.OfType<CharacterItem>().First();
        // The character may already sit or stand on something, so it is released there before it
        // is put on the swing.
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(swing.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true));
        Assert.Equal(SwingItem.SHAKE_ANGLE, swing.shakeAngle);
        var xs = new List<float>();
        // Stops at the first frame with a phase of 4 or more, between pi (3.14) and 2 pi (6.28).
        // The next zero crossing is therefore number 2, which is the nextIndex expected after the
        // release.
        while (swing.curVal < 4f) { run.host.Frame(); xs.Add(person.GetPosition().X); }
        Assert.True(xs.Max() - xs.Min() > 0.2f, "the sitter sways with the seat");

        swing.ReleaseAttachItem(person);
        Assert.Equal(2, swing.nextIndex);
        var seen = new List<(float Phase, float Angle)>();
        // The limit of 900 frames makes a swing that never stops fail the next assertion instead
        // of looping for ever.
        for (var i = 0; i < 900 && swing.stopAnimStage == 1; i++)
        {
            run.host.Frame();
            seen.Add((swing.curVal, swing.shakeAngle));
        }
        Assert.Equal(0, swing.stopAnimStage);
        Assert.Equal(0f, swing.shakeAngle);
        Assert.Equal(4f * MathF.PI, swing.curVal, 3);
        // The amplitude drops only where the sine crosses 0: at 2 pi to 3, at 3 pi to 1, at 4 pi to rest.
        Assert.All(seen.Where(s => s.Phase < 2f * MathF.PI - 0.001f), s => Assert.Equal(5f, s.Angle));
        Assert.Contains(seen, s => s.Angle == 3f);
        Assert.All(seen.Where(s => s.Angle == 1f), s => Assert.InRange(s.Phase, 3f * MathF.PI - 0.001f, 4f * MathF.PI));
        Assert.Equal(0f, swing.model!.LocalEuler.Z, 3);
        // The tilt is compared exactly after another second, so even a tiny remaining movement
        // would fail.
        var rest = swing.model.LocalEuler.Z;
        run.Seconds(1f);
        Assert.Equal(rest, swing.model.LocalEuler.Z);
    }

    [Fact]
    public void A_new_sitter_arriving_while_it_swings_out_at_3_degrees_speeds_through_the_cycle_then_sways_at_5()
    {
        using var run = new PlaceRun(4);
        var swing = run.Find<SwingItem>("swing_garden");
        var person = run.scene.items.OfType<CharacterItem>().First();
        person.parentItem?.ReleaseAttachItem(person);
        swing.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true);
        run.Seconds(0.5f);
        swing.ReleaseAttachItem(person);
        run.game.Until(() => swing.shakeAngle == 3f);
        Assert.True(swing.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true));
        Assert.True(swing.isContinueShake);
        var phase = swing.curVal;
        run.host.Frame();
        // The phase runs faster by full amplitude over present amplitude: 1.5 × 5 / 3 = 2.5 a
        // second while the swing is still at 3 degrees.
        Assert.Equal(1.5f * run.host.FrameTime * 5f / 3f, swing.curVal - phase, 4);
        run.game.Until(() => !swing.isContinueShake);
        Assert.Equal(SwingItem.SHAKE_ANGLE, swing.shakeAngle);
        Assert.True(swing.isShake);

        // A swing at rest (amplitude 0) takes a sitter with a fresh sway, never a division by its amplitude.
        swing.ReleaseAttachItem(person);
        // The amplitude is set to 0 by hand. The speed-up factor would then be 5 / 0, so attaching
        // must start afresh with isContinueShake false.
        swing.shakeAngle = 0f;
        swing.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true);
        Assert.False(swing.isContinueShake);
        Assert.Equal(SwingItem.SHAKE_ANGLE, swing.shakeAngle);
        run.Seconds(0.5f);
        Assert.True(float.IsFinite(swing.model!.LocalEuler.Z));

        run.LeaveAndReturn();
        swing = run.Find<SwingItem>("swing_garden");
        // The sitter is saved with the swing, and the swing must be swaying again without a new
        // attachment.
        Assert.NotEmpty(swing.childItems);
        Assert.True(swing.isShake);
    }
}
