using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The shop's prize machines (place 3), built by the factory from the real pack.</summary>
public class PrizeMachineScenarioTests
{
    public static TheoryData<string, Type> Kinds => new()
    {
        { "slot_machine", typeof(SlotMachineItem) },
    };

    [Fact]
    public void Every_prize_machine_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        using var run = new PlaceRun(3);
        var expected = Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        run.Seconds(0.5f);
        run.LeaveAndReturn();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    static string? Middle(SlotMachineItem.Reel reel) => reel.line!.GetChild(1).Get<SpriteView>()!.Sprite?.Name;

    /// <summary>Spins until the machine is idle again; false when it never stops.</summary>
    static bool Spin(PlaceRun run, SlotMachineItem slot)
    {
        run.QuickTouch(slot);
        Assert.Equal(SlotMachineItem.Anim.Roll, slot.anim);
        for (var i = 0; i < 20 * 60 && slot.anim != SlotMachineItem.Anim.Static; i++) run.host.Frame();
        return slot.anim == SlotMachineItem.Anim.Static;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_spin_of_a_machine_with_few_icons_ends_and_a_loss_shows_a_mismatch(int icons)
    {
        using var run = new PlaceRun(3);
        var slot = run.Find<SlotMachineItem>("slot_machine");
        // The real machine with its icon list cut down to the first few.
        var items = slot.model!.Find("Items")!;
        while (items.ChildCount > icons) MapleLane.Engine.World.DestroyImmediate(items.GetChild(items.ChildCount - 1));
        for (var seed = 0; seed < 8; seed++)
        {
            run.host.Engine.Services.Random.Reseed(seed);
            var prizes = slot.archiveData!.createIndexs.Count;
            Assert.True(Spin(run, slot), $"seed {seed}: the spin did not end");
            var shown = slot.reels.Select(Middle).ToArray();
            var drawn = slot.reels.Select(r => slot.itemIcons[r.newIcon].Sprite?.Name).ToArray();
            Assert.Equal(drawn, shown);
            var won = slot.archiveData.createIndexs.Count > prizes;
            if (icons > 1 && !won && prizes < slot.itemData.createAmount)
                Assert.True(shown[1] != shown[0] || shown[2] != shown[0], $"seed {seed}: a loss showed {string.Join(",", shown)}");
            if (won) Assert.All(shown, s => Assert.Equal(shown[0], s));
        }
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }
}
