/*
 * Taps and drags small gadgets in the places they stand in, and checks their look, their sounds
 * and the values they save. Objects come in two ways: Item fetches one that the place holds, while
 * Build makes another from a record with chosen saved values, which is how bad or unusual saves
 * are tried. Pack and Saved read back what an object would write. Tests that return to a place
 * fetch their object again, and those that call Enter go through several places in one run, so
 * sound counts carry over.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The tap and drag gadgets of the built pack, tapped and dragged in their places.</summary>
public class TapScenarioTests
{
    /// <summary>
    /// Packs into a fresh object, so only what this item writes now is in it.
    /// </summary>
    static JsonObject Pack(BaseItem item)
    {
        var o = new JsonObject();
        item.PackData(o);
        return o;
    }

    /// <summary>
    /// Gives null when the key is missing as well as when its value is null. Tests use this to show
    /// that a value is not saved at all, which differs from a saved 0.
    /// </summary>
    static int? Saved(BaseItem item, string key) => Pack(item).TryGetPropertyValue(key, out var v) && v != null ? v.GetValue<int>() : null;

    /// <summary>A new object of a real kind built by the place from a record with the given saved values.</summary>
    static T Build<T>(PlaceRun run, string id, Action<ItemArchiveData> saved, float x) where T : BaseItem
    {
        var d = SceneModel.Instance.GetItemData(id)!;
        var record = BaseItem.CreateBasicData(d, GameConst.LAYER_SCENE, x, 1.2f, false);
        // The saved values go into the record before InitItem, because the object reads them while
        // it is built.
        saved(record);
        var item = run.scene.InitItem(record, false)!;
        // After ResetState one frame runs, so the object is settled before a test looks at it.
        item.ResetState();
        run.host.Frame();
        return Assert.IsType<T>(item);
    }

    /// <summary>
    /// Counts pooled nodes whose name contains the effect's name and that are active in the
    /// hierarchy; inactive ones do not count.
    /// </summary>
    static int Spawned(string effect) => GamePoolManager.Instance.spawnPool.Spawned.Count(n => n.Name.Contains(effect, StringComparison.Ordinal) && n.ActiveInHierarchy);

    [Fact]
    public void The_vane_steps_back_and_forth_through_its_angles_and_comes_back_at_the_saved_step_and_direction()
    {
        using var run = new PlaceRun(6);
        var vane = run.Item<RotateItem>("tap_vane");
        var seen = new List<int>();
        // Seven taps from 0 go up through 30, 60 and 90, back down to 0 and up again to 30, so
        // both ends are turned at once.
        for (var i = 0; i < 7; i++)
        {
            run.Tap(vane);
            // The wait lets the turn finish; the angle read is then the step's own and not one on
            // the way.
            run.Wait(0.3f);
            seen.Add((int)MathF.Round(vane.model!.LocalEuler.Z));
        }
        Assert.Equal([30, 60, 90, 60, 30, 0, 30], seen);
        // Two more taps lead from 30 over 60 to 90, the last of the four steps, which is index 3.
        run.Tap(vane);
        run.Wait(0.3f);
        run.Tap(vane);
        run.Wait(0.3f);
        // At 90, still turning right: the next step finds the end and goes back to 60.
        Assert.Equal(3, Saved(vane, AttributeName.INT_PARAM_2));
        Assert.Equal(0, Saved(vane, AttributeName.INT_PARAM_1));
        Assert.Equal(0, run.Played("sound_btn_1"));

        run.LeaveAndReturn();
        vane = run.Item<RotateItem>("tap_vane");
        Assert.Equal(90, (int)MathF.Round(vane.model!.LocalEuler.Z));
        // The direction turns only when a step finds no further angle, so this first tap after the
        // reload must go to 60.
        run.Tap(vane);
        run.Wait(0.3f);
        Assert.Equal(60, (int)MathF.Round(vane.model.LocalEuler.Z));
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// Steps -2 and 7 lie outside the three angles and count as step 0, so one tap leads to 30.
    /// With the single angle 45, the tap has nowhere to go and the vane stays.
    /// </summary>
    [Theory]
    [InlineData("0,30,60", -2, 0f)]
    [InlineData("0,30,60", 7, 0f)]
    [InlineData("45", 0, 45f)]
    public void A_vane_takes_a_bad_saved_step_as_the_first_and_a_single_angle_never_turns(string angles, int saved, float angle)
    {
        using var run = new PlaceRun(6);
        // The angles are changed on the kind before Build, since the vane reads them when it is
        // made.
        SceneModel.Instance.GetItemData("tap_vane")!.scriptParams = angles;
        var vane = Build<RotateItem>(run, "tap_vane", r => r.intParam2 = saved, 20f);
        Assert.Equal(0, vane.state);
        run.Tap(vane);
        run.Wait(0.3f);
        Assert.Equal(angles == "45" ? 45f : 30f, vane.model!.LocalEuler.Z, 1);
        if (angles == "45") Assert.Equal(angle, vane.model.LocalEuler.Z, 1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0,thirty")]
    public void A_vane_without_usable_angles_says_so_keeps_its_rotation_and_ignores_taps(string angles)
    {
        using var run = new PlaceRun(6);
        // The expected message is registered before the vane is built, because building it is what
        // logs the error.
        run.game.ExpectError("tap_vane 未配置旋转参数");
        SceneModel.Instance.GetItemData("tap_vane")!.scriptParams = angles;
        var vane = Build<RotateItem>(run, "tap_vane", _ => { }, 20f);
        Assert.True(run.log.Has("tap_vane 未配置旋转参数"));
        run.Tap(vane);
        run.Wait(0.3f);
        Assert.Equal(0f, vane.model!.LocalEuler.Z);
        // The ignored tap must not leave the vane marked as playing, either.
        Assert.False(vane.isPlayAnim);
    }

    /// <summary>
    /// 9 with one touch wraps to 0, and 3 with two touches gives 5. The saved 12 and -4 are not
    /// touched, so they show that a number outside 0 to 9 is read as 0.
    /// </summary>
    [Theory]
    [InlineData(9, 1, "0")]
    [InlineData(3, 2, "5")]
    [InlineData(12, 0, "0")]
    [InlineData(-4, 0, "0")]
    public void The_number_board_counts_every_touch_down_and_wraps_after_nine(int saved, int touches, string shown)
    {
        using var run = new PlaceRun(1);
        var board = Build<SingleNumItem>(run, "tap_counter", r => r.state = saved, 20f);
        for (var i = 0; i < touches; i++)
        {
            run.Tap(board);
            run.Wait(0.15f);
        }
        Assert.Equal(shown, board.numSprite!.Sprite!.Name);
        // The sprite's name is the digit itself, so the same text checks both the picture and the
        // saved state.
        Assert.Equal(int.Parse(shown), Saved(board, AttributeName.STATE));
        Assert.Equal(touches, run.Played("sound_btn_1"));
    }

    [Fact]
    public void The_windmill_speeds_up_by_thirty_a_tap_to_at_most_360_and_rests_24_seconds_later()
    {
        using var run = new PlaceRun(4);
        var mill = run.Item<ClickRotateItem>("tap_windmill");
        run.Tap(mill);
        Assert.Equal(1, run.Played("sound_wind_bell"));
        // With the tap before, these make 15 touches: 15 × 30 = 450, which must be held at 360.
        // They reuse the touch data the tap left behind, and no frame runs between them, so the
        // wheel cannot slow down meanwhile.
        for (var i = 0; i < 14; i++) mill.QuicklyTouch(run.scene.touchEvtDatas[0]);
        Assert.Equal(ClickRotateItem.MAX_SPEED, mill.rotateSpeed);
        var wheel = mill.wheel!;
        // Still turning after 23.5 seconds and at exactly 0 a second later, so slowing down from
        // full speed takes about 24 seconds.
        run.Wait(23.5f);
        Assert.True(mill.rotateSpeed > 0f);
        run.Wait(1f);
        Assert.Equal(0f, mill.rotateSpeed);
        var angle = wheel.LocalEuler.Z;
        run.Wait(1f);
        Assert.Equal(angle, wheel.LocalEuler.Z);
        // Neither speed nor angle is kept as a state; the windmill writes no such key.
        Assert.Null(Saved(mill, AttributeName.STATE));
    }

    [Fact]
    public void The_lantern_saved_lit_shows_its_light_and_a_tap_puts_it_out_with_both_sounds()
    {
        using var run = new PlaceRun(6);
        // Built from a record with state 1, so the light must be on without any tap.
        var lamp = Build<ClickShowItem>(run, "tap_lantern", r => r.state = 1, 20f);
        var light = lamp.model!.Find("Light")!;
        Assert.True(light.ActiveSelf);
        run.Tap(lamp);
        Assert.False(light.ActiveSelf);
        Assert.Equal(0, Saved(lamp, AttributeName.STATE));
        Assert.Equal(1, run.Played("sound_lamp_open_close"));
        Assert.Equal(1, run.Played("sound_btn_1"));

        var placed = run.Item<ClickShowItem>("tap_lantern");
        run.Tap(placed);
        // The lantern of the place is switched on and must come back lit, which checks the save
        // through a real reload and not only through the packed value.
        run.LeaveAndReturn();
        Assert.True(run.Item<ClickShowItem>("tap_lantern").model!.Find("Light")!.ActiveSelf);
    }

    [Fact]
    public void The_cupboard_opens_and_closes_with_its_own_sound_each_way_and_its_shape_and_comes_back_open()
    {
        using var run = new PlaceRun(1);
        var cupboard = run.Item<ClickChangerItem>("tap_cupboard");
        var open = cupboard.model!.Find("Open")!;
        var close = cupboard.model.Find("Close")!;
        // An untouched cupboard writes no state at all; only after the first tap is there a 1.
        Assert.Null(Saved(cupboard, AttributeName.STATE));
        run.Tap(cupboard);
        Assert.True(open.ActiveSelf);
        Assert.False(close.ActiveSelf);
        // The cupboard's own collider takes the size of the open shape, so later taps are tested
        // against what is shown. The same must hold after the reload.
        Assert.Equal(open.Get<BoxCollider>()!.Size, cupboard.coll!.Size);
        Assert.Equal(1, run.Played("sound_pets_door_open"));
        Assert.Equal(0, run.Played("sound_pets_door_close"));
        Assert.Equal(1, Saved(cupboard, AttributeName.STATE));

        run.LeaveAndReturn();
        cupboard = run.Item<ClickChangerItem>("tap_cupboard");
        Assert.True(cupboard.model!.Find("Open")!.ActiveSelf);
        Assert.Equal(cupboard.model.Find("Open")!.Get<BoxCollider>()!.Size, cupboard.coll!.Size);
        run.Tap(cupboard);
        Assert.True(cupboard.model.Find("Close")!.ActiveSelf);
        Assert.Equal(1, run.Played("sound_pets_door_close"));

        // With anything but exactly two clips there is no opening or closing sound.
        cupboard.itemData.quicklyClickSound = ["sound_pets_door_open", "sound_pets_door_close", "sound_btn_1"];
        // This tap opens the cupboard again, but with three clips the opening sound stays at its
        // one earlier playing.
        run.Tap(cupboard);
        Assert.Equal(1, run.Played("sound_pets_door_open"));
    }

    [Fact]
    public void The_toy_box_saved_open_shows_its_last_frame_and_a_tap_closes_it_backwards_ignoring_taps_meanwhile()
    {
        using var run = new PlaceRun(2);
        var box = Build<ClickAnimChangerItem>(run, "tap_toybox", r => r.state = 1, 20f);
        var view = box.model!.Get<SpriteView>()!;
        Assert.Equal("tap_toybox_2", view.Sprite!.Name);
        run.Tap(box);
        // The state changes as soon as the tap is taken, before the frames have run backwards, so
        // a save in the middle already holds the closed box.
        Assert.Equal(ClickAnimChangerItem.State.A, box.state);
        Assert.Equal(0, Saved(box, AttributeName.STATE));
        // This tap comes while the lid is still moving and must change nothing. It is silent too:
        // the count at the end is two for three taps.
        run.Tap(box);
        Assert.Equal(ClickAnimChangerItem.State.A, box.state);
        run.Wait(0.5f);
        Assert.Equal("tap_toybox_0", view.Sprite!.Name);
        run.Tap(box);
        Assert.Equal(ClickAnimChangerItem.State.B, box.state);
        run.Wait(0.5f);
        Assert.Equal("tap_toybox_2", view.Sprite!.Name);
        Assert.Equal(2, run.Played("sound_btn_1"));
    }

    [Fact]
    public void The_drawer_slides_out_in_a_second_ignores_taps_meanwhile_and_stays_with_its_chest_when_the_chest_moves()
    {
        using var run = new PlaceRun(1);
        var chest = run.Item<QuicklyTouchChangePosItem>("tap_drawer");
        var rest = chest.model!.LocalPosition;
        run.Tap(chest);
        run.Wait(0.5f);
        // Half-way through its slide the drawer is already saved as open; the state names where it
        // is going, not where it is.
        Assert.Equal(1, Saved(chest, AttributeName.STATE));
        run.Tap(chest);
        Assert.Equal(QuicklyTouchChangePosItem.State.EndPoint, chest.state);
        // Together with the first half second this makes 1.1 seconds, just over the second that
        // the slide takes.
        run.Wait(0.6f);
        Assert.False(chest.isPlayAnim);
        Assert.Equal(rest.X + 0.62f, chest.model.LocalPosition.X, 3);

        // The drawer's points are the chest's own: moved, the chest takes its open drawer along.
        var p = chest.GetPosition();
        // The chest is raised by 2.5 while open. Closing must then end at the old local position,
        // which in the world is 2.5 higher; end points kept in world coordinates would pull the
        // drawer back to the old height.
        chest.SetPosition(p.X, p.Y + 2.5f, p.Z);
        Assert.Equal(p.X + rest.X + 0.62f, chest.model.Position.X, 3);
        run.Tap(chest);
        run.Wait(1.1f);
        Assert.Equal(rest.X, chest.model.LocalPosition.X, 3);
        Assert.Equal(p.Y + 2.5f + rest.Y, chest.model.Position.Y, 3);
        // Chest back in its place and drawer open again, so the reload has an open drawer to
        // restore.
        chest.SetPosition(p.X, p.Y, p.Z);
        run.Tap(chest);
        run.Wait(1.1f);

        run.LeaveAndReturn();
        chest = run.Item<QuicklyTouchChangePosItem>("tap_drawer");
        Assert.Equal(QuicklyTouchChangePosItem.State.EndPoint, chest.state);
        Assert.Equal(rest.X + 0.62f, chest.model!.LocalPosition.X, 3);
    }

    [Fact]
    public void The_jack_in_the_box_pops_with_confetti_and_waits_its_pause_and_the_popper_shoots_confetti_at_each_tap()
    {
        using var run = new PlaceRun(6);
        var jack = run.Item<ClickAnimEfcItem>("tap_jack_box");
        run.Tap(jack);
        Assert.Equal(1, Spawned("efc_pets_confetti"));
        Assert.True(jack.anim!.isPlaying);
        run.Wait(0.5f);
        // Half a second after the first tap the pause still holds, so this tap plays nothing and
        // the count stays at 1.
        run.Tap(jack);
        Assert.Equal(1, run.Played("sound_btn_1"));
        // By now at least 1.7 seconds have passed since the first tap, and the box answers again.
        run.Wait(1.2f);
        run.Tap(jack);
        Assert.Equal(2, run.Played("sound_btn_1"));
        Assert.True(jack.anim!.isPlaying);

        run.Enter(4);
        var popper = run.Item<ClickCreateEfcItem>("tap_popper");
        // The count before the taps is subtracted afterwards, so only the popper's own two shots
        // are measured.
        var pops = run.Played("sound_popper");
        run.Tap(popper);
        run.Wait(0.15f);
        run.Tap(popper);
        Assert.Equal(2, run.Played("sound_popper") - pops);
        Assert.True(Spawned("efc_pets_confetti") >= 2);
    }

    [Fact]
    public void Held_the_duck_is_squeezed_the_wand_sparkles_and_the_trolleys_tyres_roll_and_all_stop_when_let_go()
    {
        using var run = new PlaceRun(2);
        var duck = run.Item<DragModelItem>("tap_duck");
        var view = duck.model!.Get<SpriteView>()!;
        var at = duck.model.LocalPosition;
        // Hold keeps the finger down, so the squeezed picture can be seen before Let ends the drag
        // and brings back both picture and model position.
        run.Hold(duck, new Vec2(duck.GetPosition().X + 0.5f, 4f));
        Assert.Equal("tap_duck_squeezed", view.Sprite!.Name);
        run.Let(new Vec2(duck.GetPosition().X, 4f));
        Assert.Equal("tap_duck", view.Sprite!.Name);
        Assert.Equal(at, duck.model.LocalPosition);

        run.Enter(4);
        var wand = run.Item<DragEffectItem>("tap_wand");
        run.Hold(wand, new Vec2(wand.GetPosition().X - 1f, 4f));
        Assert.True(wand.dragEfc!.ActiveSelf);
        run.Let(new Vec2(wand.GetPosition().X, 4f));
        Assert.False(wand.dragEfc.ActiveSelf);

        run.Enter(6);
        var trolley = run.Item<HadWheelItem>("tap_trolley");
        var from = trolley.GetPosition();
        run.Hold(trolley, new Vec2(from.X - 2f, 2f));
        var rolled = trolley.leftTyre!.LocalEuler.Z;
        Assert.NotEqual(0f, rolled);
        // Both tyres must show the same angle, so they turn together.
        Assert.Equal(rolled, trolley.rightTyre!.LocalEuler.Z);
        run.Let(new Vec2(from.X - 2f, 2f), 60);
        // The angle is read after letting go and must be exactly the same half a second later.
        var still = trolley.leftTyre.LocalEuler.Z;
        run.Wait(0.5f);
        Assert.Equal(still, trolley.leftTyre.LocalEuler.Z);
    }

    [Fact]
    public void A_photo_shows_the_picture_its_kind_names_and_one_without_a_name_keeps_its_template_picture()
    {
        using var run = new PlaceRun(1);
        Assert.Equal("pets_photo_dog", run.Item("pets_frame_dog").model!.Get<SpriteView>()!.Sprite!.Name);
        Assert.Equal("pets_photo_cat", run.Item("pets_frame_cat").model!.Get<SpriteView>()!.Sprite!.Name);
        // Emptied before the second frame is built; the one already in the place has its picture
        // by then.
        SceneModel.Instance.GetItemData("pets_frame_dog")!.scriptParams = "";
        run.game.ExpectError("配置错误pets_frame_dog");
        var blank = Build<SpriteIdItem>(run, "pets_frame_dog", _ => { }, 20f);
        Assert.True(run.log.Has("配置错误pets_frame_dog"));
        // The fallback is the template's cat picture, even for the dog's frame, which shows that
        // no name was taken from the kind.
        Assert.Equal("pets_photo_cat", blank.model!.Get<SpriteView>()!.Sprite!.Name);
    }

    [Fact]
    public void The_frog_blinks_within_ten_seconds_and_opens_its_eyes_again()
    {
        using var run = new PlaceRun(4);
        var frog = run.Item<AnimalAItem>("pets_frog");
        var min = 1f;
        // A blink is short and its moment is not known, so every one of the 660 frames is sampled
        // and the smallest eye height kept.
        for (var i = 0; i < 660; i++)
        {
            run.host.Frame();
            min = MathF.Min(min, frog.eye!.LocalScale.Y);
        }
        Assert.True(min < 0.3f);
        run.Wait(0.3f);
        // Another blink may have begun during the wait, so the eye must be fully open only when
        // the frog is not blinking.
        Assert.True(frog.isBlink || frog.eye!.LocalScale.Y == 1f);
    }
}
