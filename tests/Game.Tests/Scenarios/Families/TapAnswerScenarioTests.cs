using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// What a tap on the objects of the built places shows and plays, clicked as on a busy machine whose frames are longer
/// than the tap window; and the things that have to catch what a tap makes or a child drops.
/// </summary>
public class TapAnswerScenarioTests
{
    const float SlowFrame = 0.15f;

    static bool Shows(BaseItem item, string sprite) =>
        item.Node.GetInChildren<SpriteView>().Any(v => v.Node.ActiveInHierarchy && v.Enabled && v.Sprite?.Name == sprite);

    static bool Spawned(string effect) =>
        GamePoolManager.Instance.spawnPool.Spawned.Any(n => n.Name.Contains(effect, StringComparison.Ordinal) && n.ActiveInHierarchy);

    [Theory]
    [InlineData(2, "kitchen_sink", "kitchen_stream", true, "sound_water_2", "efc_kitchen_water_run")]
    [InlineData(2, "home_door", "home_door_open", true, "sound_pets_door_open", null)]
    [InlineData(1, "hosp_door", "hosp_door_open", true, "sound_pets_door_open", null)]
    [InlineData(3, "shop_door", "shop_door_open", true, "sound_pets_door_open", null)]
    [InlineData(2, "home_tv", "home_tv_ch_1", true, "sound_tv_change", null)]
    [InlineData(2, "kitchen_toilet", "kitchen_toilet_lid_up", true, "sound_closestool_open_close", null)]
    [InlineData(2, "home_washer", "home_washer_door_2", true, "sound_dryer_open", null)]
    [InlineData(2, "home_shower", null, true, "sound_water_2", "efc_shower_water")]
    [InlineData(2, "home_clock_cuckoo", null, true, "sound_wind_bell", null)]
    [InlineData(3, "groom_pet_dryer", "groom_pet_dryer_door", false, "sound_dryer_open", null)]
    [InlineData(3, "groom_pet_dryer_btn", "groom_dryer_btn_light_1", true, "sound_btn_1", null)]
    [InlineData(4, "cannon_toy", null, true, "sound_popper", "efc_confetti")]
    public void A_click_on_a_slow_frame_shows_the_answer_of_the_object(int map, string id, string? sprite, bool shown, string sound, string? effect)
    {
        using var run = new PlaceRun(map);
        var item = run.Item(id);
        if (sprite != null) Assert.Equal(!shown, Shows(item, sprite));
        run.host.FrameTime = SlowFrame;
        run.Tap(item);
        run.Wait(1.5f);
        if (sprite != null) Assert.Equal(shown, Shows(item, sprite));
        Assert.True(run.Played(sound) > 0, sound);
        if (effect != null) Assert.True(Spawned(effect), effect);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_cuckoo_comes_out_on_a_tap_and_goes_back_in()
    {
        using var run = new PlaceRun(2);
        var clock = run.Item("home_clock_cuckoo");
        var perch = clock.model!.Find("CuckooClock")!;
        var inside = perch.LocalPosition.X;
        run.host.FrameTime = SlowFrame;
        run.Tap(clock);
        run.Wait(0.3f);
        Assert.True(perch.LocalPosition.X > inside + 0.3f);
        run.Wait(3f);
        Assert.Equal(inside, perch.LocalPosition.X, 2);
    }

    [Fact]
    public void The_sinks_lever_turns_above_the_kettle_and_the_stream_reaches_the_basin()
    {
        using var run = new PlaceRun(2);
        var sink = run.Item("kitchen_sink");
        var kettle = run.Item("kitchen_kettle");
        var lever = sink.model!.Find("Faucet")!.Get<SpriteView>()!;
        run.Tap(sink);
        run.Wait(1f);
        Assert.Equal(-90f, sink.model.Find("Faucet")!.RotationZ, 1);
        // The open lever is not hidden behind the kettle standing on the counter.
        Assert.True(lever.WorldBounds.Y > kettle.Node.Find("Model")!.Get<SpriteView>()!.WorldBounds.YMax - 0.05f);
        var stream = sink.model.Find("Water")!.Get<SpriteView>()!.WorldBounds;
        var top = sink.model.Find("Platform/Surface")!.Position.Y;
        Assert.InRange(stream.Y, top - 0.1f, top + 0.1f);
    }

    [Fact]
    public void A_product_from_the_vending_machine_shows_in_its_tray()
    {
        using var run = new PlaceRun(5);
        var machine = run.Item("vending_cafe");
        var box = run.Item("vending_box_sun");
        run.host.FrameTime = SlowFrame;
        run.Tap(box);
        run.Wait(2f);
        // The place may hold cans of its own; the one the tap made hangs on the machine.
        var can = Assert.Single(run.All("juice_can_sun"), c => c.parentItem == machine);
        var body = machine.model!.Get<SpriteView>()!;
        var inside = machine.model.Find("TrayInside")!;
        var view = can.Node.Find("Model")!.Get<SpriteView>()!;
        // Drawn behind the machine's body, which is open at the tray, and in front of the tray's dark inside.
        Assert.True(view.Node.Position.Z > body.Node.Position.Z);
        Assert.True(view.Node.Position.Z < inside.Position.Z);
        var tray = machine.model.Find("PlatformTray/Surface")!.Position;
        Assert.Equal(tray.Y, can.GetPosition().Y, 2);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0f, 3f)]
    [InlineData(-0.75f, 1.5f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(0.6f, 3.6f)]
    [InlineData(-0.75f, 3.9f)]
    // The reader stands under a wall shelf (its board 4.2 above the slot): what is let go above the board lands on it.
    public void The_card_let_go_above_the_reader_goes_into_its_slot(float dx, float dy)
    {
        using var run = new PlaceRun(1);
        var reader = run.Item("hosp_card_reader");
        var card = run.Item("hosp_pet_card");
        var at = reader.GetPosition();
        var slot = reader.model!.Find("Platform/Surface")!.Position.Y;
        run.Carry(card, new Vec2(at.X + dx, slot + dy));
        Assert.Same(reader, card.parentItem);
        Assert.Equal(slot, card.GetPosition().Y, 2);
        Assert.InRange(card.GetPosition().X, at.X - 0.55f, at.X + 0.55f);
    }
}
