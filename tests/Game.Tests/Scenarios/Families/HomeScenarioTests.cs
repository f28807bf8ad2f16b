/*
 * Visits the places of the content pack through DeviceVisit and uses the household devices found
 * there: lamps and fuse box, clocks, television, washing machine, suitcase, tissue box, face mask,
 * music players and picture wall. A test enters a place, taps or drags, lets frames pass and reads
 * state, sprites and sounds; several then reload and look the device up again. The lamp tests shut
 * the garage first, because its raised shutter adds to the same light they measure. The extensions
 * at the end give short access to a device's model.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Objects.Power;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's devices in their places of the built content pack.</summary>
public class HomeScenarioTests
{
    /// <summary>
    /// The two clock tests hand in a fixed time; the others leave now as null.
    /// </summary>
    static DeviceVisit Enter(int mapId, DateTime? now = null) => DeviceVisit.Enter(mapId, now);

    /// <summary>The garage's shutter lights the place while it is up: shut, only the lamps count.</summary>
    static void ShutTheGarage(DeviceVisit play) => play.One<RollingDoorItem>().SetState((int)RollingDoorItem.State.Close, true);


    /// <summary>
    /// Every row names its place as well as its item, because the fuse box and the tissue box stand
    /// in both place 1 and place 2.
    /// </summary>
    [Theory]
    [InlineData(1, "home_fuse_box", typeof(EletricBrakeItem))]
    [InlineData(1, "home_tissue_box", typeof(TissueBoxBItem))]
    [InlineData(2, "home_suitcase", typeof(SuitcaseItem))]
    [InlineData(2, "home_shower", typeof(ShowerNozzleItem))]
    [InlineData(2, "home_washer", typeof(WashingMachineBItem))]
    [InlineData(2, "home_tissue_box", typeof(TissueBoxBItem))]
    [InlineData(2, "home_face_mask", typeof(FaceMaskItem))]
    [InlineData(2, "home_lamp_ceiling", typeof(LampItem))]
    [InlineData(2, "home_lamp_floor", typeof(LampItem))]
    [InlineData(2, "home_fuse_box", typeof(EletricBrakeItem))]
    [InlineData(2, "home_clock_wall", typeof(ClockAItem))]
    [InlineData(2, "home_clock_digital", typeof(ClockBItem))]
    [InlineData(2, "home_clock_cuckoo", typeof(CuckooClockItem))]
    [InlineData(2, "home_tv", typeof(TVItem))]
    [InlineData(2, "home_speaker", typeof(SpeakerItem))]
    [InlineData(2, "home_record_player", typeof(MusicPlayerAItem))]
    [InlineData(2, "home_music_box", typeof(MusicPlayerBItem))]
    [InlineData(2, "home_picture_wall", typeof(BGWallItem))]
    [InlineData(3, "photo_camera", typeof(CameraDItem))]
    [InlineData(3, "photo_copier", typeof(CopyingMachineBItem))]
    [InlineData(3, "video_camera", typeof(VidiconItem))]
    [InlineData(3, "video_screen", typeof(VidiconDisplayerItem))]
    public void Every_device_is_built_by_its_class_from_its_template_and_its_record_reads_back(int mapId, string id, Type type)
    {
        using var play = Enter(mapId);
        var item = play.Scene.items.First(i => BaseItem.Exists(i) && i.itemData.id == id);
        Assert.IsType(type, item);
        play.NoErrors();
        // Packs the record into JSON and reads it straight back without leaving the place, then
        // compares index and state.
        var obj = new JsonObject();
        item.PackData(obj);
        var back = BaseItem.UnpackData(obj, item.itemData)!;
        Assert.Equal(item.archiveData!.index, back.index);
        Assert.Equal(item.archiveData.state, back.state);
    }

    [Fact]
    public void Lamps_light_the_room_lose_power_at_the_fuse_box_and_come_back_lit_after_a_reload()
    {
        using var play = Enter(2);
        ShutTheGarage(play);
        var lamps = play.All<LampItem>();
        Assert.Equal(3, lamps.Count);
        Assert.Empty(play.Scene.openLamps);
        var ceiling = lamps.First(l => l.itemData.id == "home_lamp_ceiling");
        var floor = play.One<LampItem>("home_lamp_floor");

        play.Tap(ceiling);
        play.Tap(floor);
        Assert.Equal(LampItem.State.Open, ceiling.state);
        Assert.True(ceiling.lightTrans!.ActiveSelf);
        // The light is the sum of the burning lamps: 0.35 from the ceiling and 0.25 from the floor
        // lamp make 0.6.
        Assert.Equal(0.35f + 0.25f, play.Scene.lampLight, 4);
        Assert.Equal(2, play.Played("sound_lamp_open_close"));

        var fuse = play.One<EletricBrakeItem>();
        play.Tap(fuse);
        Assert.Equal(EletricBrakeItem.State.Close, fuse.state);
        // Cutting the power empties the list of burning lamps but leaves the ceiling lamp's own
        // state on, which is why it lights up again by itself when the fuse goes back.
        Assert.Empty(play.Scene.openLamps);
        Assert.False(ceiling.lightTrans.ActiveSelf);
        // Switched while unpowered: the lamp flips but stays dark until the power is back.
        play.Tap(floor);
        Assert.Equal(LampItem.State.Close, floor.state);
        play.Tap(fuse);
        // The floor lamp was switched off in the dark, so the ceiling lamp alone returns, with its
        // 0.35.
        Assert.Equal([ceiling.archiveData!.index], play.Scene.openLamps.Keys.ToArray());
        Assert.Equal(0.35f, play.Scene.lampLight, 4);

        // Saved on: lit again after the reload, counted once (the old visit's lamps are gone from the sum).
        play.Reload();
        // The lambda reads the same variable that is being assigned. That works because Single
        // finishes its search before the assignment, so the index compared is that of the old
        // lamp.
        ceiling = play.Scene.items.OfType<LampItem>().Single(l => l.archiveData!.index == ceiling.archiveData.index);
        Assert.Equal(LampItem.State.Open, ceiling.state);
        Assert.Equal([ceiling.archiveData!.index], play.Scene.openLamps.Keys.ToArray());
        Assert.Equal(0.35f, play.Scene.lampLight, 4);

        // A lit lamp that goes takes its light with it.
        play.Scene.RemoveItem(ceiling, true);
        play.Host.Frames(2);
        Assert.Empty(play.Scene.openLamps);
        Assert.Equal(0f, play.Scene.lampLight);
    }

    [Fact]
    public void A_fuse_box_saved_off_takes_the_power_from_a_lamp_saved_on()
    {
        using var play = Enter(2);
        ShutTheGarage(play);
        var lamp = play.One<LampItem>("home_lamp_floor");
        play.Tap(lamp);
        // The lamp is tapped first and the fuse second, so the records hold a lamp that is on and
        // a fuse that is off.
        play.Tap(play.One<EletricBrakeItem>());
        play.Reload();
        lamp = play.One<LampItem>("home_lamp_floor");
        Assert.Equal(LampItem.State.Open, lamp.state);
        // Being switched on and having power are kept apart: the lamp stays Open through the
        // reload but gives no light and is missing from the sum.
        Assert.False(lamp.hadEletric);
        Assert.False(lamp.lightTrans!.ActiveSelf);
        Assert.Empty(play.Scene.openLamps);
        Assert.True(play.One<EletricBrakeItem>().FindChildActive("Close"));
    }

    /// <summary>
    /// Angles are negative because the hands turn clockwise. The hour hand makes 30 degrees an hour
    /// and half a degree a minute, so 9:05 gives 270 + 2.5 = 272.5; the minute hand makes 6 degrees
    /// a minute, so 5 gives 30.
    /// </summary>
    [Theory]
    [InlineData(9, 5, "09", "05", -272.5f, -30f)]
    [InlineData(23, 59, "23", "59", -359.5f, -354f)]
    [InlineData(0, 0, "00", "00", 0f, 0f)]
    public void Clocks_show_the_computers_local_time(int h, int m, string hours, string minutes, float hourAngle, float minuteAngle)
    {
        using var play = Enter(2, new DateTime(2026, 12, 26, h, m, 0));
        var digital = play.One<ClockBItem>();
        // Joins the sprite names of the two digit nodes, tens first, which works because each
        // digit's sprite is named after the digit it shows.
        string Shown(SceneNode display) => string.Concat(display.Find("0")!.Get<SpriteView>()!.Sprite!.Name, display.Find("1")!.Get<SpriteView>()!.Sprite!.Name);
        Assert.Equal(hours, Shown(digital.num1Trans!));
        Assert.Equal(minutes, Shown(digital.num2Trans!));

        var wall = play.One<ClockAItem>();
        // Brings an angle into 0..360, so that -272.5 and 87.5 count as the same position of the
        // hand.
        static float Norm(float a) => ((a % 360f) + 360f) % 360f;
        // At 23:59 the hour hand stands at 11 plus 59/60 of an hour.
        Assert.Equal(Norm(hourAngle), Norm(wall.hour!.LocalEuler.Z), 2);
        Assert.Equal(Norm(minuteAngle), Norm(wall.minute!.LocalEuler.Z), 2);
    }

    [Fact]
    public void Clock_hands_move_once_a_minute_after_the_clock_was_built()
    {
        var now = new DateTime(2026, 12, 26, 10, 30, 0);
        using var play = Enter(2, now);
        var wall = play.One<ClockAItem>();
        var digital = play.One<ClockBItem>();
        ((SystemInfo)play.Host.Engine.Services.SystemInfo).Clock = () => now.AddMinutes(1);
        play.Host.FrameTime = 0.25f;
        // 260 frames of 0.25 s make 65 s, past one minute and short of two. The time source set
        // above stays at 10:31 and does not run on, so the clocks must have asked it again after
        // they were built.
        play.Host.Frames(260);
        Assert.Equal("31", digital.num2Trans!.Find("0")!.Get<SpriteView>()!.Sprite!.Name + digital.num2Trans.Find("1")!.Get<SpriteView>()!.Sprite!.Name);
        // 31 minutes are -186 degrees, or 174 once brought into the positive range.
        Assert.Equal(31f / 60f * -360f + 360f, ((wall.minute!.LocalEuler.Z % 360f) + 360f) % 360f, 2);
    }

    [Fact]
    public void The_cuckoo_comes_out_shakes_and_goes_back_and_ignores_taps_meanwhile()
    {
        using var play = Enter(2);
        var cuckoo = play.One<CuckooClockItem>();
        var rest = cuckoo.cuckooClock!.LocalPosition.X;
        play.Tap(cuckoo);
        Assert.True(cuckoo.isPlayAnim);
        Assert.Equal(1, play.Played("sound_btn_1"));
        Assert.Equal(1, play.Played("sound_wind_bell"));
        play.Host.Frames(30);
        Assert.Equal(rest + cuckoo.difX, cuckoo.cuckooClock.LocalPosition.X, 3);
        // Tapped while it is out: the button sound stays at one play, so the animation is not
        // started over.
        play.Tap(cuckoo);
        Assert.Equal(1, play.Played("sound_btn_1"));
        // Another 100 frames are enough for the bird to finish shaking and return to the position
        // noted before the first tap.
        play.Host.Frames(100);
        Assert.False(cuckoo.isPlayAnim);
        Assert.Equal(rest, cuckoo.cuckooClock.LocalPosition.X, 3);
        Assert.Equal(0f, cuckoo.bird!.LocalEuler.Z);
    }

    [Fact]
    public void The_tv_steps_through_its_programmes_round_and_round_and_keeps_its_channel()
    {
        using var play = Enter(2);
        var tv = play.One<TVItem>();
        var screen = tv.display!.Get<SpriteView>()!;
        var seen = new List<string>();
        // Five taps on four programmes, so that the step from the last back to ch_0 and on to ch_1
        // is seen too.
        for (var i = 0; i < 5; i++)
        {
            play.Tap(tv);
            seen.Add(screen.Sprite!.Name);
        }
        Assert.Equal(["home_tv_ch_1", "home_tv_ch_2", "home_tv_ch_3", "home_tv_ch_0", "home_tv_ch_1"], seen);
        Assert.Equal(5, play.Played("sound_tv_change"));
        play.Reload();
        tv = play.One<TVItem>();
        Assert.Equal(1, tv.index);
        Assert.Equal("home_tv_ch_1", tv.display!.Get<SpriteView>()!.Sprite!.Name);
        // A saved channel beyond the set wraps to the first.
        tv.SetDisplay(7);
        // This is a fall back to 0 and not a remainder: 7 modulo the four programmes would give 3.
        Assert.Equal(0, tv.index);
    }

    [Fact]
    public void The_washing_machine_washes_only_what_is_shut_inside_it()
    {
        using var play = Enter(2);
        var washer = play.One<WashingMachineBItem>();
        // The variable says tissue, but the thing to be washed is a home_record.
        var tissue = play.Scene.CreateItem("home_record", new Vec2(20, 3), 0)!;

        play.Tap(washer);
        play.Host.Frames(20);
        Assert.Equal(WashingMachineBItem.State.Open, washer.state);
        Assert.True(washer.AttachItem(tissue, DepthType.Front, BaseItem.AttachType.Place, false));
        // Loaded but still open, the machine must not wash; shutting it is what starts the
        // shaking.
        Assert.False(washer.isShake);

        play.Tap(washer);
        play.Host.Frames(20);
        Assert.Equal(WashingMachineBItem.State.Close, washer.state);
        Assert.True(washer.isShake);
        Assert.False(tissue.Node.ActiveSelf);
        Assert.True(washer.audioPlayer != null);
        // The model's angle is gathered over 40 frames. Subset proves that nothing but -1 and 0
        // occurs, and Contains proves that it did move, since a still model would pass the first
        // check as well.
        var angles = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            play.Host.Frame();
            angles.Add(washer.model!.LocalEuler.Z);
        }
        Assert.Subset(new HashSet<float> { -1f, 0f }, angles);
        Assert.Contains(-1f, angles);

        // The count is taken before the tap and compared with one more, so earlier plays of the
        // sound do not matter.
        var blinks = play.Played("sound_blink");
        play.Tap(washer);
        play.Host.Frames(20);
        Assert.False(washer.isShake);
        Assert.Equal(0f, washer.model!.LocalEuler.Z);
        Assert.True(tissue.Node.ActiveSelf);
        Assert.Equal(blinks + 1, play.Played("sound_blink"));
        Assert.Null(washer.audioPlayer);

        // Empty and shut: no washing.
        washer.ReleaseAttachItem(tissue);
        // Opening the machine mid-wash ended the cycle. Shutting it again without its load must
        // leave it still.
        play.Tap(washer);
        play.Host.Frames(20);
        Assert.Equal(WashingMachineBItem.State.Close, washer.state);
        Assert.False(washer.isShake);
    }

    [Fact]
    public void A_suitcase_hides_what_it_holds_while_shut_and_takes_its_shape_from_its_state()
    {
        using var play = Enter(2);
        var suitcase = play.One<SuitcaseItem>();
        var closed = suitcase.coll!.Size;
        play.Tap(suitcase);
        Assert.Equal(SuitcaseItem.State.Open, suitcase.state);
        var open = suitcase.coll!.Size;
        Assert.NotEqual(closed, open);
        var toy = play.Scene.CreateItem("home_record", new Vec2(suitcase.GetPosition().X, 3), 0)!;
        Assert.True(suitcase.AttachItem(toy, DepthType.Front, BaseItem.AttachType.Place, true));
        play.Tap(suitcase);
        Assert.False(toy.Node.ActiveInHierarchy);
        Assert.Equal(closed, suitcase.coll.Size);
        // A state from a damaged record is no third shape: it counts as shut, and the taps alternate as ever.
        suitcase.SetState(5);
        Assert.Equal(closed, suitcase.coll.Size);
        // The tap after the damaged state opens the suitcase, as it would from an ordinary shut
        // one.
        play.Tap(suitcase);
        Assert.True(toy.Node.ActiveInHierarchy);
        Assert.Equal(open, suitcase.coll.Size);
        // One play, from the single tap that shut it; SetState made no sound.
        Assert.Equal(1, play.Played("sound_safe_box_close"));
    }

    [Fact]
    public void The_tissue_box_hands_out_tissues_up_to_its_limit_and_refills_as_they_go()
    {
        using var play = Enter(2);
        var box = play.One<TissueBoxBItem>();
        var tissue = box.tissue!;
        for (var i = 0; i < 4; i++)
        {
            // The box's left end: the tissues land on its right.
            play.Tap(DeviceVisit.Centre(box) - new Vec2(0.35f, 0));
            play.Host.Frames(30);
        }
        // Four taps yield three tissues: the last one finds the limit reached, and the tissue in
        // the box is hidden.
        var handed = play.Scene.items.Where(i => BaseItem.Exists(i) && i.itemData.id == "home_tissue").ToList();
        Assert.Equal(3, handed.Count);
        Assert.False(tissue.ActiveSelf);
        // Removing one that was handed out frees a place under the limit, and the box shows a
        // tissue again.
        play.Scene.RemoveItem(handed[0], true);
        Assert.True(tissue.ActiveSelf);
    }

    [Fact]
    public void A_face_mask_shows_its_worn_look_while_held_and_lies_flat_when_dropped()
    {
        using var play = Enter(2);
        var mask = play.All<FaceMaskItem>()[0];
        var drag = mask.Model().Find("DragModel")!;
        var info = EngineContext.Current.Services.SystemInfo;
        // The touch needs a screen point, so the camera goes to the mask and a frame passes before
        // the world position is converted; a point worked out earlier would belong to the old
        // view.
        CameraManager.Instance.SetPositionX(mask.GetPosition().X);
        play.Host.Frame();
        var p = EngineContext.Current.MainCamera!.WorldToScreen(DeviceVisit.Centre(mask), info.ScreenWidth, info.ScreenHeight);
        play.Host.Touch(0, p);
        play.Host.Frames(3);
        Assert.True(drag.ActiveSelf);
        // Ten moves of (-20, 30) take the finger to (-200, 300), the very point where it is then
        // released.
        for (var i = 1; i <= 10; i++)
        {
            play.Host.Touch(0, p + new Vec2(-20 * i, 30 * i));
            play.Host.Frame();
        }
        Assert.True(drag.ActiveSelf);
        play.Host.Release(0, p + new Vec2(-200, 300));
        play.Host.Frames(60);
        Assert.False(drag.ActiveSelf);
        Assert.Equal(FaceMaskItem.State.State1, mask.state);
    }

    [Fact]
    public void A_face_mask_on_a_persons_face_keeps_its_worn_look_after_a_reload()
    {
        using var play = Enter(2);
        var person = play.Scene.items.OfType<MapleLane.Game.Objects.Characters.CharacterItem>().FirstOrDefault(BaseItem.Exists);
        Assert.NotNull(person);
        var mask = play.All<FaceMaskItem>()[0];
        // The mask has to leave any parent it has before the person can take it.
        mask.parentItem?.ReleaseAttachItem(mask);
        Assert.True(person!.AttachItem(mask, DepthType.Front, BaseItem.AttachType.PutFace, true));
        // ResetState picks the state from where the mask now is: on a face that is State2, while
        // the dropped mask in the test above ends in State1.
        mask.ResetState();
        Assert.Equal(FaceMaskItem.State.State2, mask.state);
        var index = mask.archiveData!.index;
        play.Reload();
        // The mask is searched by index because the place may hold more than one.
        mask = play.Scene.items.OfType<FaceMaskItem>().Single(m => m.archiveData!.index == index);
        Assert.IsAssignableFrom<MapleLane.Game.Objects.Characters.CharacterItem>(mask.parentItem);
        Assert.True(mask.Model().Find("DragModel")!.ActiveSelf);
    }

    [Fact]
    public void The_speaker_steps_through_its_tunes_and_off_and_a_record_on_the_player_starts_its_tune()
    {
        using var play = Enter(2);
        var speaker = play.One<SpeakerItem>();
        var tunes = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            play.Tap(speaker);
            tunes.Add(speaker.musicIndex);
        }
        // Three tunes and then 0, which means off and leaves no audio player behind.
        Assert.Equal([1, 2, 3, 0], tunes);
        Assert.Null(speaker.audioPlayer);
        // One more tap, so that the reload has a playing tune to bring back.
        play.Tap(speaker);
        play.Reload();
        speaker = play.One<SpeakerItem>();
        Assert.Equal(1, speaker.musicIndex);
        Assert.NotNull(speaker.audioPlayer);

        var player = play.One<MusicPlayerAItem>();
        var record = play.Scene.items.First(i => BaseItem.Exists(i) && i.itemData.id == "home_record");
        record.parentItem?.ReleaseAttachItem(record);
        Assert.True(player.AttachItem(record, DepthType.Front, BaseItem.AttachType.Place, false));
        // Placing the record is enough to start the music, and taking it away ends it; the player
        // itself is never tapped.
        Assert.NotNull(player.audioPlayer);
        player.ReleaseAttachItem(record);
        Assert.Null(player.audioPlayer);
    }

    [Fact]
    public void The_picture_wall_pages_both_ways_round()
    {
        using var play = Enter(2);
        var wall = play.One<BGWallItem>();
        Vec2 At(SceneNode b) => new(b.Position.X, b.Position.Y);
        var bg = wall.bg!.Get<SpriteView>()!;
        // Going left from the first picture lands on index 2, the last. Two steps to the right
        // then go from 2 over 0 to 1, which shows the wrap in the other direction.
        play.Tap(At(wall.btnLeft!));
        Assert.Equal(2, wall.curBGIndex);
        Assert.Equal("2", bg.Sprite!.Name);
        play.Tap(At(wall.btnRight!));
        play.Tap(At(wall.btnRight!));
        Assert.Equal(1, wall.curBGIndex);
        Assert.Equal(3, play.Played("sound_btn_1"));
        // The pressed look must not remain: after the tap the button's Up node is showing again.
        Assert.True(wall.btnRight!.Find("Up")!.ActiveSelf);
    }
}

/// <summary>
/// Shortcuts to a device's model for these tests. Both expect the model to be there, and
/// FindChildActive also expects the named child; a missing one throws and so fails the test.
/// </summary>
static class ItemTestExtensions
{
    public static SceneNode Model(this BaseItem item) => item.model!;

    public static bool FindChildActive(this BaseItem item, string name) => item.model!.Find(name)!.ActiveSelf;
}
