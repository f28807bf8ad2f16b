/*
 * Runs the journeys between places (lift, estate car, cable car) and the seaside's sky and small
 * scenery end to end, in a scene built for each test. A test opens a place through PlaceRun or
 * GameDriver, finds items by id, acts on them with touches or direct calls, lets frames pass, then
 * checks state, saved records and, in many tests, the error log. Changing place rebuilds the
 * items, so they are looked up again after each arrival, riders by their archive index. PutOn
 * loads a rider without a drag, Press taps a world point, and Arrived must pass before the new
 * place is inspected.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Scenery;
using MapleLane.Game.Objects.Sky;
using MapleLane.Game.Objects.Transports;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The lift, the estate car and the cable car between the places, the seaside's sky and its small scenery, built by the factory from the real pack.</summary>
public class JourneyScenarioTests
{
    // Frames a place may take to load and start.
    const int Limit = 3000;

    /// <summary>
    /// Each row gives a place id, an item id and the class the factory must make for it. The first
    /// test picks the rows of one place at a time, so an id that stands in two places, like
    /// elevator_lift in 1 and 6, needs a row for each.
    /// </summary>
    public static TheoryData<int, string, Type> Kinds => new()
    {
        { 1, "estatecar_car", typeof(EstateCarItem) }, { 1, "estatecar_body", typeof(EstateCarContainerItem) },
        { 1, "elevator_lift", typeof(ElevatorItem) }, { 1, "elevator_call", typeof(ElevatorButtonItem) },
        { 2, "cablecar_line", typeof(CableCarItem) }, { 2, "cablecar_cabin", typeof(CableCarContainerItem) },
        { 6, "elevator_lift", typeof(ElevatorItem) }, { 6, "elevator_call", typeof(ElevatorButtonItem) },
        { 6, "cablecar_line", typeof(CableCarItem) }, { 6, "cablecar_cabin", typeof(CableCarContainerItem) },
        { 6, "sky_disc", typeof(SunItem) }, { 6, "sky_stars", typeof(StarItem) },
        { 6, "island_sea", typeof(IslandItem) }, { 6, "island_door", typeof(IslandDoorItem) },
        { 6, "lamp_post_sea", typeof(EffectItem) }, { 6, "sea_float_platform", typeof(SpecialPlatformItem) },
        { 6, "flag_sea", typeof(TouchMoveItem) },
    };

    [Fact]
    public void Every_kind_of_the_journeys_and_the_sky_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        // The rows are grouped by place, so a place is opened once and its whole set is checked in
        // the same scene.
        foreach (var mapId in new[] { 1, 2, 6 })
        {
            // Declared inside the loop, so this run is disposed before the next place is opened.
            using var run = new PlaceRun(mapId);
            var expected = Kinds.Select(r => ((int)r[0], (string)r[1], (Type)r[2])).Where(r => r.Item1 == mapId).ToList();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            // Half a second of frames lets the items update before the place is left, so errors
            // raised while they run are caught as well as those raised while they are built.
            run.Seconds(0.5f);
            run.LeaveAndReturn();
            foreach (var (_, id, type) in expected) Assert.IsType(type, run.Find(id));
            // The messages are joined into the assertion text, so a failure shows what was logged
            // and not just a count.
            Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
        }
    }

    // ---- helpers

    /// <summary>Waits until the place <paramref name="mapId"/> is built and playable.</summary>
    static void Arrived(PlaceRun run, int mapId)
    {
        // The three conditions belong together: the map id alone does not tell that the place has
        // started or that touches are accepted again. If Limit frames pass first, the assertion
        // fails and prints the last 20 log lines.
        Assert.True(run.host.RunUntil(() => run.scene.GetMapId() == mapId && run.scene.isGameStart && run.scene.canTouch, Limit),
            string.Join("\n", run.log.All.TakeLast(20)));
        // Two more frames let the new place settle before a test reads positions from it.
        run.host.Frames(2);
    }

    /// <summary>
    /// Finds a direct child by its exact name; the lift and the car name their buttons after the
    /// destination's place id, so "6" is the seaside. A null panel or a missing name throws, which
    /// fails the test at the lookup.
    /// </summary>
    static SceneNode Button(SceneNode? panel, string name) => panel!.Children.First(b => b.Name == name);

    /// <summary>
    /// The world box is refreshed before its centre is read, so a node that has just moved gives
    /// its present place.
    /// </summary>
    static Vec2 Center(SceneNode node) => node.Get<BoxCollider>()!.RefreshWorldBox().Center;

    /// <summary>A real press and release of the pointer at a world point (the camera looks there first).</summary>
    static void Press(PlaceRun run, Vec2 world)
    {
        // The frame after the camera move comes before ToScreen, as the screen point depends on
        // where the camera stands. Press and release then get a frame each, so the game sees two
        // separate steps.
        CameraManager.Instance.SetPositionX(world.X);
        run.host.Frame();
        var at = PlaceRun.ToScreen(world);
        run.host.Touch(0, at);
        run.host.Frame();
        run.host.Release(0, at);
        run.host.Frame();
    }

    /// <summary>
    /// Seats an item on the host's first platform, localX units from its middle, without a drag.
    /// The caller gets an attached item at an exact local place, which can be compared after a
    /// ride.
    /// </summary>
    static void PutOn(BaseItem host, BaseItem item, float localX)
    {
        // The item is first brought half a unit above the platform point, and the attachment
        // itself must succeed.
        var point = host.GetPlatformPoint();
        item.SetPosition(point.Position.X + localX, point.Position.Y + 0.5f, item.GetPosition().Z);
        Assert.True(host.AttachItem(item, DepthType.Behind, BaseItem.AttachType.Place, false));
        // The local position is set only after attaching, because it is measured from the new
        // parent. With localX -1 the item ends one unit left of the Surface node, at that node's
        // height.
        var surface = host.platforms![0].Find("Surface")!;
        item.SetLocalPosition(localX + surface.LocalPosition.X, surface.LocalPosition.Y);
    }

    /// <summary>
    /// Takes the first living person who has no parent and is on the scene layer, so one who
    /// already sits in something is not pulled out of it. Throws if the place has no such person.
    /// </summary>
    static CharacterItem AnyPerson(PlaceRun run) =>
        run.scene.items.OfType<CharacterItem>().First(p => BaseItem.Exists(p) && p.parentItem == null && p.archiveData!.layer == GameConst.LAYER_SCENE);

    // ---- the lift

    [Fact]
    public void The_lift_takes_a_cup_and_a_person_from_the_hospital_to_the_seaside_and_back_and_they_stand_in_the_cabin_on_arrival()
    {
        using var run = new PlaceRun(1);
        var lift = run.Find<ElevatorItem>("elevator_lift");
        var cup = run.Spawn("cup_coral", new Vec2(0, 5));
        var person = AnyPerson(run);
        PutOn(lift, cup, -1f);
        PutOn(lift, person, 0.6f);
        // Read after PutOn, so this is the place in the cabin that both rides must keep. The index
        // is kept too, because the cup is found by it again in each new place.
        var cupLocal = cup.Node.LocalPosition;
        var cupIndex = cup.archiveData!.index;
        // Riders carry the lift's own map id in place of the hospital's, which sets them apart
        // from the items that stay behind.
        Assert.Equal(GameConst.MAP_ELEVATOR, cup.archiveData!.mapId);
        Assert.Equal(GameConst.MAP_ELEVATOR, person.archiveData!.mapId);

        // The second ride starts from the state the first one left, so a rider lost or shifted on
        // the way out also fails the way back.
        foreach (var (from, to) in new[] { (1, 6), (6, 1) })
        {
            lift = run.Find<ElevatorItem>("elevator_lift");
            Press(run, Center(Button(lift.btnsTrans, to.ToString())));
            // Checked straight after the press, while the old place is still up: the doors are
            // closing, touches are locked and the door sound has played.
            Assert.Equal(ElevatorItem.Anim.CloseAndChangeScene, lift.anim);
            Assert.False(run.scene.canTouch);
            Assert.True(run.Played("sound_elevator_door") > 0);
            Arrived(run, to);
            lift = run.Find<ElevatorItem>("elevator_lift");
            Assert.Equal(ElevatorItem.State.Open, lift.state);
            cup = run.scene.GetItem(cupIndex)!;
            var rider = run.scene.GetItem(person.archiveData!.index)!;
            // The parent must be the lift of the new place, not the one that was left, so the lift
            // is looked up before the riders are compared with it.
            Assert.Same(lift, cup.parentItem);
            Assert.Same(lift, rider.parentItem);
            Assert.Equal(cupLocal.X, cup.Node.LocalPosition.X, 3);
            Assert.Equal(cupLocal.Y, cup.Node.LocalPosition.Y, 3);
            // The camera must have come to the lift: the lift may be at most wSize away from it on
            // either side.
            Assert.InRange(lift.GetPosition().X - CameraManager.Instance.GetPosition().X, -CameraManager.Instance.wSize, CameraManager.Instance.wSize);
            // The transfer mark has to be down again after the arrival, or a later plain entry
            // could pass for a ride.
            Assert.False(run.scene.model.isElevatorTransfer);
            person = (CharacterItem)rider;
            _ = from;
        }
        // Saved with the place: the lift's list holds them, the place's own list does not.
        run.scene.SaveMapArchive();
        Assert.Contains(run.scene.model.elevatorData, r => r.index == cupIndex);
        Assert.DoesNotContain(run.scene.model.itemArchiveData, r => r.index == cupIndex);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_person_and_an_apple_dragged_into_the_lift_ride_in_its_cabin_to_the_first_visit_of_the_seaside()
    {
        // The lift takes people as well as objects. The seaside's first visit puts loose objects on the platform under
        // them: the riders' places in the hospital's lift lie over the harbour's water there, so they are left for the lift.
        using var run = GameDriver.InPlace(1);
        var lift = run.Find<ElevatorItem>("elevator_lift");
        var x = lift.GetPosition().X;
        // Apples farther than 10 units from the lift are passed over, so the drag stays short.
        var apple = run.All<BaseItem>("apple_red").First(a => Math.Abs(a.GetPosition().X - x) < 10f);
        var person = run.All<CharacterItem>().First(p => p.parentItem == null && p.archiveData!.layer == GameConst.LAYER_SCENE);
        // The person is set down 4 units left of the lift and given five frames to settle. The
        // camera then looks at x - 3, between the person and the cabin, before the drags begin.
        person.SetPosition(x - 4f, 1.2f, person.GetPosition().Z);
        run.Frames(5);
        run.Look(x - 3f);
        run.Drag(apple, new[] { new Vec2(x - 1.5f, 3f) });
        run.Drag(person, new[] { new Vec2(x - 0.3f, 4f) });
        // Both drags must end with the lift as parent; otherwise the comparison after the ride
        // would say nothing about riders.
        Assert.Same(lift, apple.parentItem);
        Assert.Same(lift, person.parentItem);
        // Index and local position are taken before the ride, since the objects are fetched anew
        // at the seaside.
        var riders = new[] { apple, person }.Select(r => (r.archiveData!.index, r.Node.LocalPosition)).ToArray();

        run.Tap(Center(Button(lift.btnsTrans, "6")));
        run.Until(() => run.Scene.GetMapId() == 6 && run.Scene.isGameStart && run.Scene.canTouch, "the seaside");
        // Thirty frames give anything that would still move the riders after the arrival time to
        // show.
        run.Frames(30);
        lift = run.Find<ElevatorItem>("elevator_lift");
        foreach (var (index, local) in riders)
        {
            var rider = run.Scene.GetItem(index)!;
            Assert.Same(lift, rider.parentItem);
            Assert.Equal(local.X, rider.Node.LocalPosition.X, 3);
            Assert.Equal(local.Y, rider.Node.LocalPosition.Y, 3);
        }
    }

    [Theory]
    [InlineData("x")]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("-1")]
    public void A_lift_button_that_names_no_place_locks_nothing_and_starts_no_ride(string name)
    {
        using var run = new PlaceRun(1);
        var lift = run.Find<ElevatorItem>("elevator_lift");
        // A real button is renamed, so the press takes the usual path and just the name is wrong:
        // "x" is no number, while "0", "7" and "-1" are numbers that must be refused as
        // destinations.
        var button = Button(lift.btnsTrans, "3");
        button.Name = name;
        var rides = 0;
        // Counts ride events; the count is read after 2.5 seconds, so a ride that starts late is
        // noticed too.
        GlobalEventSystem.Bind(GameEvent.CHANGE_SCENE_BY_ELEVATOR, new EventObjectHandler(_ => rides++));
        Press(run, Center(button));
        run.Seconds(2.5f);
        Assert.Equal(ElevatorItem.Anim.Static, lift.anim);
        // Touches must still be open: a lock set before the name was checked would leave the
        // player stuck in a place with no ride under way.
        Assert.True(run.scene.canTouch);
        Assert.Equal(0, rides);
        Assert.Equal(1, run.scene.GetMapId());
    }

    [Fact]
    public void Arriving_into_a_lift_saved_closed_opens_it_and_entering_it_from_the_town_map_after_a_ride_elsewhere_plays_no_arrival()
    {
        using var run = new PlaceRun(6);
        var lift = run.Find<ElevatorItem>("elevator_lift");
        var call = run.Find<ElevatorButtonItem>("elevator_call");
        // The call button closes the doors; the place is saved with them shut.
        call.TouchUpOnSameItem(run.TouchAt(new Vec2(call.GetPosition().X, call.GetPosition().Y)));
        // Waits for the doors to finish closing before the states of the lift and its call button
        // are compared.
        run.Seconds(1.2f);
        Assert.Equal(ElevatorItem.State.Close, lift.state);
        Assert.Equal(ElevatorButtonItem.State.Close, call.state);
        run.LeaveAndReturn();
        lift = run.Find<ElevatorItem>("elevator_lift");
        Assert.Equal(ElevatorItem.State.Close, lift.state);
        // With the doors shut the floor's collider is off, also after a reload. The ride further
        // down has to turn it on again, or the cup at the end would find no floor.
        Assert.False(lift.platforms![0].Get<BoxCollider>()!.Enabled);

        // A ride from the hospital to the park (no lift there), then the town map, then the seaside: no arrival there.
        run.Enter(1);
        var hospitalLift = run.Find<ElevatorItem>("elevator_lift");
        Press(run, Center(Button(hospitalLift.btnsTrans, "4")));
        Arrived(run, 4);
        // The mark is cleared on arrival although the park has no lift, so it cannot linger until
        // the seaside is entered from the map.
        Assert.False(run.scene.model.isElevatorTransfer);
        run.clr.ChangeScene(SceneType.MAP_VIEW);
        // The old place must be gone before the next Enter: the game is no longer started and its
        // map is null.
        Assert.True(run.host.RunUntil(() => !run.scene.isGameStart && run.scene.map == null, Limit));
        run.Enter(6);
        lift = run.Find<ElevatorItem>("elevator_lift");
        // A plain entry leaves the doors as they were saved; just a ride may open them.
        Assert.Equal(ElevatorItem.State.Close, lift.state);

        // A real ride into the closed lift opens it: doors, floor and call button.
        run.Enter(1);
        hospitalLift = run.Find<ElevatorItem>("elevator_lift");
        Press(run, Center(Button(hospitalLift.btnsTrans, "6")));
        Arrived(run, 6);
        lift = run.Find<ElevatorItem>("elevator_lift");
        Assert.Equal(ElevatorItem.State.Open, lift.state);
        Assert.True(lift.platforms![0].Get<BoxCollider>()!.Enabled);
        // The door's position is compared as well as the state, so a lift marked open with its
        // doors still drawn shut would fail.
        Assert.Equal(lift.openX, lift.rightDoor!.LocalPosition.X, 3);
        Assert.Equal(ElevatorButtonItem.State.Open, run.Find<ElevatorButtonItem>("elevator_call").state);
        // A cup let go over the open lift lands on its floor.
        var cup = run.Spawn("cup_coral", new Vec2(lift.GetPosition().X, lift.GetPosition().Y + 3.5f));
        cup.DropDown(cup.GetPosition(), true);
        // One second for the cup to fall to the floor and be attached there.
        run.Seconds(1f);
        Assert.Same(lift, cup.parentItem);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    // ---- the estate car

    [Fact]
    public void The_estate_car_drives_off_with_its_passengers_and_a_car_saved_mid_drive_comes_back_at_rest()
    {
        using var run = new PlaceRun(1);
        var car = run.Find<EstateCarItem>("estatecar_car");
        var body = run.Find<EstateCarContainerItem>("estatecar_body");
        // The body hangs on the car: passengers sit on the body and the drive moves the car, so
        // they travel through this parent link.
        Assert.Same(car, body.parentItem);
        // The hospital's own button is hidden and three others closed up into its slot.
        Assert.False(Button(body.btns, "1").ActiveSelf);
        // Taken before the tap, as the resting place that both the record packed in mid-drive and
        // the reloaded car must show.
        var rest = car.GetPosition();
        var person = AnyPerson(run);
        PutOn(body, person, 0f);
        Assert.Equal(GameConst.MAP_ESTATE_CAR, person.archiveData!.mapId);

        // A real tap on the roof's button: the press must pick the car's body, whose box reaches over its sign.
        Press(run, Center(Button(body.btns, "4")));
        Assert.True(car.isPlayAnim);
        Assert.Equal(EstateCarContainerItem.State.Close, body.state);
        run.Seconds(1f);
        // After a second the car must be over 1.5 units to the right and its tyre turned. This
        // also proves that the record packed next is taken away from the resting place.
        Assert.True(car.GetPosition().X > rest.X + 1.5f);
        Assert.NotEqual(0f, body.leftTyre!.LocalEuler.Z);
        var record = new JsonObject();
        car.PackData(record);
        // Packing during the drive must write the resting X, not the present one. It is text with
        // five decimals and a point whatever the culture, so a rest of 3.5 is stored as "3.50000".
        Assert.Equal(rest.X.ToString("F5", System.Globalization.CultureInfo.InvariantCulture), (string)record[AttributeName.X]!);

        Arrived(run, 4);
        Assert.False(run.scene.model.isEstateCarTransfer);
        // People are kept with the drawer's records, with the estate car's place id.
        Assert.Contains(run.scene.model.storageboxData, r => r.index == person.archiveData.index && r.mapId == GameConst.MAP_ESTATE_CAR);
        run.clr.ChangeScene(SceneType.MAP_VIEW);
        // Waits until the park is torn down, so that Enter builds the hospital from its saved
        // records.
        Assert.True(run.host.RunUntil(() => !run.scene.isGameStart && run.scene.map == null, Limit));
        run.Enter(1);
        car = run.Find<EstateCarItem>("estatecar_car");
        body = run.Find<EstateCarContainerItem>("estatecar_body");
        Assert.Equal(rest.X, car.GetPosition().X, 3);
        Assert.False(car.isPlayAnim);
        Assert.Equal(EstateCarContainerItem.State.Open, body.state);
        // The passenger is found by index and must sit in the newly built body, not just somewhere
        // in the hospital.
        Assert.Same(body, run.scene.GetItem(person.archiveData.index)!.parentItem);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    // ---- the cable car

    [Fact]
    public void The_cable_car_carries_its_cabin_from_the_home_to_the_seaside_and_back()
    {
        using var run = new PlaceRun(2);
        var line = run.Find<CableCarItem>("cablecar_line");
        var cabin = run.Find<CableCarContainerItem>("cablecar_cabin");
        Assert.Same(line, cabin.parentItem);
        var cup = run.Find("cup_coral");
        // First throws unless one of the home's cups already sits in the cabin, so the ride
        // carries an object the place came with as well as a person.
        Assert.Same(cabin, run.All("cup_coral").First(c => c.parentItem == cabin).parentItem);
        var person = AnyPerson(run);
        PutOn(cabin, person, 0.5f);
        // Kept for the end, when the line must be back here after both rides.
        var homeRest = line.GetPosition().X;

        // startOffset is how far from its resting X the line begins its arrival. At the seaside
        // that is 8 to the right; at home the arrival begins at X 0, so the offset is not read
        // there and NaN stands in its row.
        foreach (var (to, startOffset) in new[] { (6, 8f), (2, float.NaN) })
        {
            line = run.Find<CableCarItem>("cablecar_line");
            cabin = run.Find<CableCarContainerItem>("cablecar_cabin");
            var rest = line.GetPosition().X;
            // The touch goes to the cabin, yet it is the line that has to start moving: the cabin
            // hands the ride to its parent.
            cabin.TouchDown(run.TouchAt(new Vec2(cabin.GetPosition().X, cabin.GetPosition().Y + 1f)));
            Assert.Equal(CableCarItem.Anim.Move, line.anim);
            Assert.False(run.scene.canTouch);
            run.Seconds(0.5f);
            // The home's ride leaves left, the seaside's right; the pole swings.
            Assert.True(to == 6 ? line.GetPosition().X < rest : line.GetPosition().X > rest);
            Assert.InRange(line.poleAngle, 0.1f, CableCarItem.MAX_POLE_ANGLE);
            Arrived(run, to);
            line = run.Find<CableCarItem>("cablecar_line");
            cabin = run.Find<CableCarContainerItem>("cablecar_cabin");
            // The place is playable while the cabin is still rolling in, so the line and the cabin
            // must both report movement here.
            Assert.Equal(CableCarItem.Anim.Move, line.anim);
            Assert.True(cabin.isMoving);
            var from = to == 6 ? line.originalX + startOffset : 0f;
            // Some frames have passed since the arrival began, so the line may be anywhere between
            // its start and its rest, with 0.2 to spare. With an originalX of 10 the seaside
            // allows 9.8 to 18.2, the home -0.2 to 10.2.
            Assert.InRange(line.GetPosition().X, MathF.Min(from, line.originalX) - 0.2f, MathF.Max(from, line.originalX) + 0.2f);
            Assert.Same(cabin, run.scene.GetItem(person.archiveData!.index)!.parentItem);
            Assert.Contains(run.All("cup_coral"), c => c.parentItem == cabin);
            // Five seconds cover the rest of the arrival; then the line must stand at its resting
            // X with the cabin open.
            run.Seconds(5f);
            Assert.Equal(CableCarItem.Anim.None, line.anim);
            Assert.Equal(line.originalX, line.GetPosition().X, 1);
            Assert.False(cabin.isMoving);
            Assert.Equal(CableCarContainerItem.State.Open, cabin.state);
        }
        Assert.Equal(homeRest, run.Find("cablecar_line").GetPosition().X, 1);
        _ = cup;
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_cable_car_away_from_the_home_and_the_seaside_locks_nothing_and_goes_nowhere()
    {
        using var run = new PlaceRun(2);
        var line = run.Find<CableCarItem>("cablecar_line");
        // The line is told it stands in place 4, which is neither end of the route, and
        // ChangeScene is called directly, so no touch can be the reason that nothing happens.
        line.curSceneId = 4;
        var rides = 0;
        GlobalEventSystem.Bind(GameEvent.CHANGE_SCENE_BY_CABLE_CAR, new EventObjectHandler(_ => rides++));
        line.ChangeScene();
        run.Seconds(2.5f);
        Assert.Equal(CableCarItem.Anim.None, line.anim);
        Assert.True(run.scene.canTouch);
        Assert.Equal(0, rides);
        Assert.Equal(2, run.scene.GetMapId());
    }

    // ---- sun and stars

    [Fact]
    public void At_dusk_the_sun_sets_in_sixteen_quarter_second_frames_the_stars_come_out_a_tap_brings_the_day_and_the_night_is_saved()
    {
        using var run = new PlaceRun(6);
        var sun = run.Find<SunItem>("sky_disc");
        var stars = run.Find<StarItem>("sky_stars");
        Assert.Same(sun, run.scene.sun);
        Assert.Same(stars, run.scene.star);
        // The sun's path stops 6 units short of the place's border.
        Assert.Equal(run.scene.GetMapBorder() - 6f, sun.width);
        Assert.False(stars.isVisible);
        // Dusk and dawn report their light through events; this stored value must read the same
        // after both.
        var light = LightManager.Instance.sceneLightVal;
        // Both lists are bound before the first trigger, so they hold the events in full and in
        // order, and a repeated or missing one shows up in the comparisons.
        var values = new List<float>();
        var states = new List<bool>();
        GlobalEventSystem.Bind(GameEvent.CHANGE_SUN_LIGHT, new EventObjectHandler(e => values.Add((float)e.parameters!)));
        GlobalEventSystem.Bind(GameEvent.CHANGE_SUN_STATE, new EventObjectHandler(e => states.Add((bool)e.parameters!)));

        // Dusk with frames of a quarter second (the engine caps a frame at a third): sixteen light events down to
        // exactly 0; a trigger meanwhile changes nothing; the stars come out as it starts.
        run.host.FrameTime = 0.25f;
        sun.TriggerTouchUpEvent();
        // The state event and the stars come with the trigger itself, before any frame has run.
        Assert.Equal(new[] { false }, states);
        Assert.True(stars.isVisible);
        run.host.Frame();
        sun.TriggerTouchUpEvent();
        // With the single frame above this makes 18, two more than the sunset needs, so an event
        // sent after it has ended would lengthen the list.
        run.host.Frames(17);
        run.host.FrameTime = 1f / 60f;
        Assert.Equal(new[] { false }, states);
        // The expected list runs 0.9375, 0.875 and so on down to 0. Sixteenths are exact in a
        // float, so the values are compared without tolerance.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => 1f - i / 16f).ToArray(), values.ToArray());
        Assert.Equal(SunItem.State.Moon, sun.state);
        Assert.False(sun.sun!.ActiveSelf);
        Assert.Equal(light, LightManager.Instance.sceneLightVal);
        Assert.True(stars.star1s.Count(s => s.gameObject.ActiveSelf) + stars.star2s.Count(s => s.gameObject.ActiveSelf) > 0);
        // Night falls over the whole place: the veil reaches past its right end.
        var veil = stars.night!.Node;
        // The veil's right end is its local X plus its scale times the sprite's width.
        Assert.True(veil.LocalPosition.X + veil.LocalScale.X * StarItem.NIGHT_SPRITE_WIDTH > run.scene.GetMapBorder());

        // A tap on the moon brings the day back, up to exactly 1; the stars go at full day.
        Press(run, Center(sun.model!));
        Assert.Equal(new[] { false, true }, states);
        // Now at normal frame length, a little over the four seconds that sixteen quarter-second
        // frames make.
        run.Seconds(4.2f);
        Assert.Equal(1f, values[^1]);
        Assert.False(stars.isVisible);
        Assert.Equal(light, LightManager.Instance.sceneLightVal);
        // And night again, to be saved.
        sun.TriggerTouchUpEvent();
        run.Seconds(4.2f);

        // Night is saved: the disc comes back turned with the sun hidden, and the stars are out.
        run.LeaveAndReturn();
        sun = run.Find<SunItem>("sky_disc");
        stars = run.Find<StarItem>("sky_stars");
        Assert.Equal(SunItem.State.Moon, sun.state);
        // Half a turn is the night position of the disc, and the reload must set it at once,
        // without playing the sunset.
        Assert.Equal(180f, sun.model!.LocalEuler.Z, 1);
        Assert.False(sun.sun!.ActiveSelf);
        Assert.True(stars.isVisible);
        // A tap on the moon brings the day back; the stars go at full day.
        Press(run, Center(sun.model!));
        run.Seconds(4.5f);
        Assert.Equal(SunItem.State.Sun, sun.state);
        Assert.False(stars.isVisible);
        var record = new JsonObject();
        sun.PackData(record);
        // By day the record has no STATE key at all, so a missing key has to be read as day.
        Assert.False(record.ContainsKey(AttributeName.STATE));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_star_field_12_wide_holds_at_most_6_big_and_15_small_stars_and_a_smaller_layout_hides_the_rest()
    {
        using var run = new PlaceRun(6);
        var stars = run.Find<StarItem>("sky_stars");
        // Counts active stars, because the lists also keep the ones that a smaller layout has
        // hidden.
        int Shown(List<StarData> list) => list.Count(s => s.gameObject.ActiveSelf);
        // The width has to be set before InitStars, which lays the stars out within it.
        stars.InitWidth(12f);
        // Thirty layouts in a row, each checked for number and position, so the limits do not rest
        // on a single result.
        for (var i = 0; i < 30; i++)
        {
            stars.InitStars();
            Assert.InRange(Shown(stars.star1s), 0, 6);
            Assert.InRange(Shown(stars.star2s), 4, 15);
            foreach (var s in stars.star1s.Concat(stars.star2s).Where(s => s.gameObject.ActiveSelf))
            {
                Assert.InRange(s.transform.LocalPosition.X, 0f, 12f);
                Assert.InRange(s.transform.LocalPosition.Y, StarItem.START_Y, StarItem.END_Y);
            }
        }
        var made = stars.star2s.Count;
        stars.InitWidth(3f);
        stars.InitStars();
        Assert.InRange(Shown(stars.star2s), 0, 5);
        // The narrower field shows at most 5 small stars, but the list keeps its length: surplus
        // stars are switched off and stay ready for a wider layout.
        Assert.Equal(made, stars.star2s.Count);
        // A width of zero is valid input and must give an empty sky.
        stars.InitWidth(0f);
        stars.InitStars();
        Assert.Equal(0, Shown(stars.star1s) + Shown(stars.star2s));
    }

    // ---- small scenery

    [Fact]
    public void The_seaside_lamp_the_raft_and_the_beach_flag_do_their_part_and_keep_it_over_a_reload()
    {
        using var run = new PlaceRun(6);
        var lamp = run.Find<EffectItem>("lamp_post_sea");
        // Each touch switches the lamp over. After three it is lit again, with the same effect
        // object used anew, and it is in this state that the place is saved.
        run.QuickTouch(lamp);
        Assert.Equal(EffectItem.State.Show, lamp.state);
        var effect = lamp.effect;
        Assert.NotNull(effect);
        run.QuickTouch(lamp);
        run.QuickTouch(lamp);
        Assert.Same(effect, lamp.effect);

        var raft = run.Find<SpecialPlatformItem>("sea_float_platform");
        // The raft takes things from above: a cup 1 below its position is refused, the same cup 2
        // above it is accepted.
        var ball = run.Spawn("cup_coral", new Vec2(raft.GetPosition().X, raft.GetPosition().Y - 1f));
        Assert.False(raft.CanPlaceOnPoint(ball));
        ball.SetPosition(raft.GetPosition().X, raft.GetPosition().Y + 2f, ball.GetPosition().Z);
        Assert.True(raft.CanPlaceOnPoint(ball));

        var flag = run.Find<TouchMoveItem>("flag_sea");
        Assert.Equal((-3.6f, 0f), (flag.MIN_MODEL_Y, flag.MAX_MODEL_Y));
        // The pointer goes from 5 to 0, a pull of -5 that stops at the lower limit, -3.6. Moving
        // on to 2 adds 2 to that limit and gives -1.6, so each move counts from the last pointer
        // position and the limited value.
        flag.TouchDown(run.TouchAt(new Vec2(0, 5)));
        flag.TouchMove(run.TouchAt(new Vec2(0, 0)));
        Assert.Equal(-3.6f, flag.modelY);
        flag.TouchMove(run.TouchAt(new Vec2(0, 2)));
        Assert.Equal(-1.6f, flag.modelY, 3);
        var record = new JsonObject();
        flag.PackData(record);
        // Stored as text with three decimals, which is why the reloaded value is compared to three
        // places.
        Assert.Equal("-1.600", (string)record[AttributeName.MODEL_Y]!);

        run.LeaveAndReturn();
        Assert.Equal(EffectItem.State.Show, run.Find<EffectItem>("lamp_post_sea").state);
        Assert.NotNull(run.Find<EffectItem>("lamp_post_sea").effect);
        Assert.Equal(-1.6f, run.Find<TouchMoveItem>("flag_sea").modelY, 3);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }
}
