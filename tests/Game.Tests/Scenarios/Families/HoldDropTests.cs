using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// A cup or a fruit let go over a person's hand is held in that hand, upright, the hand round its lower half (most are
/// put on the hand, the rest taken into it with the arm bent).
/// </summary>
public class HoldDropTests
{
    [Theory]
    [InlineData("cup_coral")]
    [InlineData("apple_red")]
    [InlineData("banana_yellow")]
    [InlineData("kitchen_mug")]
    public void A_thing_let_go_over_a_hand_is_held_in_it(string id)
    {
        using var run = new PlaceRun(2);
        var person = run.scene.items.OfType<CharacterItem>().First(c => c.archiveData!.layer == 0 && c.parentItem == null && c.itemData.scriptType == 1);
        foreach (var left in new[] { false, true })
        {
            var hand = left ? person.leftHand! : person.rightHand!;
            var palm = Palm(hand);
            var thing = run.Spawn(id, new Vec2(palm.X + (left ? 2f : -2f), palm.Y));
            run.host.Frames(2);
            Assert.True(PlatformDropTests.Drop(run, thing, new Vec2(palm.X, palm.Y - 0.2f), out var error), error);
            run.host.Frames(90);
            Assert.Same(person, thing.parentItem);
            Assert.Contains(thing.attachType, left
                ? new[] { BaseItem.AttachType.LeftHandTake, BaseItem.AttachType.PutLeftHand }
                : new[] { BaseItem.AttachType.RightHandTake, BaseItem.AttachType.PutRightHand });
            palm = Palm(hand);
            var box = thing.coll!.RefreshWorldBox();
            Assert.True(box.Contains(palm), $"{id}: the hand at {palm} is outside the held thing {box.Center} ± {box.Extents}");
            Assert.True(palm.Y < box.Center.Y && palm.Y > box.Center.Y - box.Extents.Y, $"{id}: the hand at {palm.Y:0.00} does not hold the lower half of {box.Center.Y - box.Extents.Y:0.00}..{box.Center.Y + box.Extents.Y:0.00}");
        }
        Assert.Empty(run.UnexpectedErrors());
    }

    /// <summary>The middle of the drawn hand, at the end of the lower arm.</summary>
    static Vec2 Palm(Hand hand) => hand.lowerArm!.TransformPoint(new Vec2(0f, -0.33f));
}
