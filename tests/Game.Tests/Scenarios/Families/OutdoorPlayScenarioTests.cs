using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The seaside's folding chairs and their rack, and the park's basketball hoop and wind bell.</summary>
public class OutdoorPlayScenarioTests
{
    public static TheoryData<int, string, Type> Kinds => new()
    {
        { 6, "fold_chair", typeof(FlodingChairItem) }, { 6, "fold_chair_rack", typeof(FlodingChairBoxItem) },
    };

    [Fact]
    public void Every_kind_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        foreach (var mapId in Kinds.Select(r => (int)r[0]).Distinct())
        {
            using var run = new PlaceRun(mapId);
            var expected = Kinds.Select(r => ((int)r[0], (string)r[1], (Type)r[2])).Where(r => r.Item1 == mapId).ToList();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            run.Seconds(0.5f);
            run.LeaveAndReturn();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
        }
    }

    [Fact]
    public void A_chair_folds_in_its_rack_and_unfolds_when_taken_out_the_rack_refuses_a_chair_with_a_sitter_and_a_reload_keeps_both()
    {
        using var run = new PlaceRun(6);
        var rack = run.Find<FlodingChairBoxItem>("fold_chair_rack");
        var chairs = run.All("fold_chair").Cast<FlodingChairItem>().ToList();
        var folded = Assert.Single(chairs, c => c.parentItem == rack);
        Assert.Equal(FlodingChairItem.State.Close, folded.state);
        Assert.False(folded.CanSit());
        Assert.False(folded.model!.Find("Open")!.ActiveSelf);
        Assert.True(folded.model.Find("Close")!.ActiveSelf);
        Assert.Equal(0.56f, folded.coll!.Size.X, 3);
        var open = chairs.First(c => c.parentItem == null);
        Assert.Equal(FlodingChairItem.State.Open, open.state);
        Assert.True(open.CanSit());

        // Taken out by the finger, the folded chair unfolds where it lands and takes a sitter again.
        var sand = new Vec2(rack.GetPosition().X - 5f, 3f);
        run.Carry(folded, sand);
        Assert.NotSame(rack, folded.parentItem);
        Assert.Equal(FlodingChairItem.State.Open, folded.state);
        Assert.True(folded.CanSit());
        Assert.True(folded.model!.Find("Open")!.ActiveSelf);
        Assert.Equal(1.3f, folded.coll!.Size.X, 3);

        // A chair with a person on it is refused by the rack; an empty one folds into it.
        var person = run.scene.items.OfType<CharacterItem>().First(c => BaseItem.Exists(c) && c.itemData.scriptType == MapleLane.Game.Constants.ItemScriptTypeConst.CHARACTER);
        person.parentItem?.ReleaseAttachItem(person);
        Assert.True(open.AttachItem(person, DepthType.Front, BaseItem.AttachType.Sit, true));
        Assert.False(rack.CanPlaceItem(open));
        open.ReleaseAttachItem(person);
        person.SetPosition(open.GetPosition().X - 10f, 1.2f, person.GetPosition().Z);
        Assert.True(rack.CanPlaceItem(open));
        var r = rack.GetPosition();
        run.Carry(open, new Vec2(r.X, r.Y + 2.5f));
        Assert.Same(rack, open.parentItem);
        Assert.Equal(FlodingChairItem.State.Close, open.state);
        Assert.False(open.CanSit());

        run.LeaveAndReturn();
        rack = run.Find<FlodingChairBoxItem>("fold_chair_rack");
        chairs = run.All("fold_chair").Cast<FlodingChairItem>().ToList();
        Assert.Equal(3, chairs.Count);
        var inRack = Assert.Single(chairs, c => c.parentItem == rack);
        Assert.Equal(FlodingChairItem.State.Close, inRack.state);
        Assert.All(chairs.Where(c => c != inRack), c => Assert.Equal(FlodingChairItem.State.Open, c.state));
        Assert.Empty(run.UnexpectedErrors());
    }
}
