using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Garden;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's garden: the watering can, the pots and their plants, the bush.</summary>
public class GardenScenarioTests
{
    [Fact]
    public void The_can_held_over_a_pot_grows_its_plant_a_stage_every_2_s_until_it_flowers_and_the_flower_is_stored()
    {
        using var run = new PlaceRun(4);
        var pot = run.Find<FlowerpotItem>("flowerpot_coral");
        var can = run.Find<WateringPotItem>("watering_can");
        var index = pot.plant!.archiveData!.index;
        var touch = run.TouchAt(new Vec2(can.GetPosition().X, can.GetPosition().Y + 0.3f));
        can.TouchDown(touch);
        Assert.True(FindChildActive(can, "DragEfc"));
        // Holds the can where its spout pours onto the pot (the can follows the finger with an offset).
        var target = pot.GetPosition() + new Vec3(0.666f, 1.1f, 0f);
        void Hold(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                var p = can.GetPosition();
                touch.curPos += new Vec2(target.X - p.X, target.Y - p.Y) * 0.5f;
                can.TouchMove(touch);
                run.host.Frame();
            }
        }
        Hold(1.0f);
        Assert.Same(pot, can.targetItem);
        Assert.Equal("plant_sprout", pot.plant.itemData.id);
        Hold(1.2f);
        Assert.Equal("plant_bud", pot.plant!.itemData.id);
        Hold(2.0f);
        Assert.Equal("plant_flower", pot.plant!.itemData.id);
        Assert.Equal(index, pot.plant.archiveData!.index);
        Assert.Same(pot, pot.plant.parentItem);
        Assert.False(pot.CanGrowUp());
        Hold(2.5f);
        Assert.Equal("plant_flower", pot.plant!.itemData.id);
        can.TouchUp(touch);
        Assert.False(FindChildActive(can, "DragEfc"));
        Assert.Null(can.targetItem);

        run.LeaveAndReturn();
        var again = run.Find<FlowerpotItem>("flowerpot_coral");
        Assert.Equal("plant_flower", again.plant!.itemData.id);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    static bool FindChildActive(BaseItem item, string name) => item.model!.Children.First(c => c.Name == name).ActiveSelf;

    [Fact]
    public void The_bush_hides_its_contents_opens_in_a_second_and_comes_back_open_or_closed_as_it_was_left()
    {
        using var run = new PlaceRun(4);
        var bush = run.Find<BushItem>("bush_park");
        var ball = bush.childItems.Single();
        var openX = bush.endPoint!.LocalPosition.X;
        Assert.Equal(BushItem.State.Close, bush.state);
        Assert.False(ball.coll!.Enabled);

        run.QuickTouch(bush);
        Assert.True(ball.coll.Enabled);
        run.Seconds(0.5f);
        run.QuickTouch(bush);
        Assert.Equal(BushItem.State.Open, bush.state);
        run.Seconds(0.6f);
        Assert.Equal(openX, bush.frontMask!.LocalPosition.X, 3);
        Assert.Equal(openX, bush.coll!.Offset.X, 3);

        run.LeaveAndReturn();
        bush = run.Find<BushItem>("bush_park");
        Assert.Equal(BushItem.State.Open, bush.state);
        Assert.Equal(openX, bush.frontMask!.LocalPosition.X, 3);
        Assert.True(bush.childItems.Single().coll!.Enabled);

        run.QuickTouch(bush);
        run.Seconds(1.1f);
        Assert.Equal(0f, bush.frontMask.LocalPosition.X, 3);
        run.LeaveAndReturn();
        bush = run.Find<BushItem>("bush_park");
        Assert.Equal(BushItem.State.Close, bush.state);
        Assert.False(bush.childItems.Single().coll!.Enabled);
        Assert.Equal(2, run.Played("sound_bush_1"));
    }
}
