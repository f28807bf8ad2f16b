/*
 * Checks the motion of cars, a cloud, a plane, a cable car and blinking faces by stepping a
 * headless host and reading positions, scales and angles. Each test starts its host, builds a
 * small tree with Ui, adds the component under test and then runs frames. Several starting values
 * are only known as ranges, so Place and SetSpeed put a part in a known state where an exact
 * result is wanted. Times are counted in frames and divided by 60.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.UI;
using MapleLane.Game.Screens.MapDecorations;

namespace MapleLane.Game.Tests.Screens;

/// <summary>The town map's moving parts, on small node trees of their own (60 frames a second).</summary>
public class MapDecorationTests
{
    /// <summary>
    /// The rect gets a zero size, and the node takes its place relative to the parent because
    /// keepWorld is false.
    /// </summary>
    static SceneNode Ui(string name, SceneNode? parent = null, bool active = true)
    {
        var n = new SceneNode(name);
        n.Add<RectNode>().SizeDelta = Vec2.Zero;
        if (parent != null) n.SetParent(parent, keepWorld: false);
        n.SetActive(active);
        return n;
    }

    /// <summary>
    /// The manager is added last, when both lanes and the inactive car template with its two tyres
    /// already hang below the node.
    /// </summary>
    static (MapViewCarManager Manager, SceneNode Top) Road()
    {
        var cars = Ui("Cars");
        var top = Ui("Top", cars);
        Ui("Bottom", cars);
        var template = Ui("CarCoral", cars, active: false);
        Ui("LeftTyre", template);
        Ui("RightTyre", template);
        var manager = cars.Add<MapViewCarManager>();
        return (manager, top);
    }

    [Fact]
    public void Each_lane_starts_with_one_to_three_cars_and_a_car_at_speed_100_crosses_the_road_in_37_s_turning_its_tyres()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var (manager, top) = Road();
        host.Frames(2);
        Assert.InRange(manager.TopCars.Count, 1, 3);
        Assert.InRange(manager.BottomCars.Count, 1, 3);
        Assert.All(manager.TopCars, c => Assert.Equal(-1f, c.Node.LocalScale.X));     // the cars face left: mirrored to drive right
        Assert.All(manager.BottomCars, c => Assert.Equal(1f, c.Node.LocalScale.X));
        Assert.All(manager.TopCars, c => Assert.InRange(c.Speed, 70, 139));

        var car = manager.CreateNewCar(true, false, top)!;
        // Cars start at a speed from 70 to 139, so it is fixed here to make the distances below
        // exact.
        car.SetSpeed(100);
        Assert.Equal((-2200f, 600f), (car.CurX, car.CurY));
        host.Frames(60);
        // 60 frames are one second: -2200 + 100 = -2100.
        Assert.Equal(-2100f, car.CurX, 2);
        Assert.Equal(new Vec2(car.CurX, 600), car.Node.Get<RectNode>()!.AnchoredPosition);
        // The tyre turns one degree for each unit driven, so 100 units give 100 degrees.
        Assert.Equal(-100f, car.Node.Find("LeftTyre")!.LocalEuler.Z, 1);     // negated in the top lane

        var frames = 60;
        // The limit of 3000 frames, 50 seconds, ends the loop if the car never leaves; the range
        // check below then fails.
        while (!car.IsDestroyed && frames < 3000)
        {
            host.Frame();
            frames++;
        }
        // 37 seconds at 100 units a second are 3700 units, from -2200 to 1500. The tolerance is
        // three frames.
        Assert.InRange(frames / 60f, 37f - 0.05f, 37f + 0.05f);
        Assert.DoesNotContain(car, manager.TopCars);
    }

    [Fact]
    public void A_lane_with_three_cars_gets_no_new_car()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var (manager, top) = Road();
        host.Frame();
        while (manager.TopCars.Count < 3) manager.CreateNewCar(true, true, top);
        // Standing cars cannot leave the road, so the lane stays full for the whole 16 seconds.
        foreach (var c in manager.TopCars) c.SetSpeed(0);
        host.Frames(60 * 16);
        Assert.Equal(3, manager.TopCars.Count);
    }

    [Fact]
    public void A_cloud_past_the_left_end_comes_back_at_the_right_end_at_once()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var cloud = Ui("Clound1").Add<MapViewClound>();
        host.Frame();
        Assert.InRange(cloud.CurX, -2200f, 3020f);
        Assert.InRange(cloud.CurY, 1200f, 1500f);
        // The cloud is set 0.1 short of the left end at -2200. At speed 30 one frame moves it 0.5,
        // so it passes the end and must be back at 3020 within that same frame.
        cloud.Place(-2199.9f, 30);
        host.Frame();
        Assert.Equal(3020f, cloud.CurX);
        Assert.Equal(new Vec2(3020f, cloud.CurY), cloud.Node.Get<RectNode>()!.AnchoredPosition);
        Assert.InRange(cloud.Speed, 20, 39);
    }

    [Fact]
    public void The_plane_turns_exactly_at_its_ends_and_mirrors_itself_only_there()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var fly = Ui("FlyItem").Add<MapViewFlyItem>();
        host.Frame();
        // Starts 10 units from the left end and heads for it, so the first turn comes early.
        fly.Place(-1340f, 1420f, moveRight: false);
        var xs = new List<float>();
        var flips = new List<(float X, float Scale)>();
        var scale = fly.Node.LocalScale.X;
        for (var i = 0; i < 60 * 45; i++)
        {
            host.Frame();
            xs.Add(fly.CurX);
            Assert.InRange(fly.CurY, 1400f, 1440f);
            // An exact comparison is enough, as the scale is expected to change only by mirroring;
            // the position of that same frame is stored with it.
            if (fly.Node.LocalScale.X != scale)
            {
                scale = fly.Node.LocalScale.X;
                flips.Add((fly.CurX, scale));
            }
        }
        Assert.Equal(-1350f, xs.Min());
        Assert.Equal(200f, xs.Max());
        // The scale is -1 after the left end and 1 after the right one. Three turns take 10 + 1550
        // + 1550 = 3110 units, so the plane must average about 69 units a second or more to make
        // them in 45 seconds.
        Assert.Equal([(-1350f, -1f), (200f, 1f), (-1350f, -1f)], flips.Take(3));
    }

    [Fact]
    public void The_cable_car_waits_two_to_four_seconds_at_each_end_with_its_pole_frozen()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var root = Ui("CableCar");
        root.Get<RectNode>()!.AnchoredPosition = new Vec2(1440, 500);
        var pole1 = Ui("Pole1", root);
        var pole2 = Ui("Pole2", pole1);
        var point = new SceneNode("Point");
        point.SetParent(pole2, keepWorld: false);
        point.LocalPosition = new Vec3(0, -28, 0);
        var body = new SceneNode("Body");
        body.SetParent(root, keepWorld: false);
        var car = root.Add<MapViewCableCar>();

        for (var end = 0; end < 2; end++)
        {
            // A running timer marks the arrival at an end; 25 seconds is the most a trip may take.
            Assert.True(host.RunUntil(() => car.WaitTimer > 0f, 60 * 25));
            var x = car.CurX;
            Assert.Equal(end == 0 ? 2420f : 1440f, x);
            var angle = pole2.LocalEuler.Z;
            var waited = 0;
            while (car.WaitTimer > 0f)
            {
                host.Frame();
                waited++;
                // Compared exactly with the angle read on arrival, so even a slight swing during
                // the wait fails.
                Assert.Equal(angle, pole2.LocalEuler.Z);
                Assert.Equal(x, car.CurX);
            }
            var seconds = waited / 60f;
            // The wait is a whole number of seconds but is counted in frames, so it may be off by
            // one and a half frames.
            Assert.Contains(new[] { 2f, 3f, 4f }, s => MathF.Abs(s - seconds) <= 1.5f / 60f);
            host.Frame();
            Assert.InRange(pole2.LocalEuler.Z, 0f, 8f);
            // The cabin hangs 72 units below the pole's point.
            var at = root.InverseTransformPoint(point.Position);
            // The body is a child of the root while the point hangs from the poles, so the point
            // is first converted to the root's space.
            Assert.Equal(at.Y - 72f, body.LocalPosition.Y, 2);
        }
    }

    [Fact]
    public void Faces_blink_every_three_or_four_seconds_for_a_fifth_of_a_second_never_below_a_tenth()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var cat = Ui("Cat");
        var catEye = Ui("Eye", cat);
        cat.Add<MapViewCat>();
        var folk = Ui("Character1");
        var folkEye = Ui("Eye", folk);
        var left = Ui("LeftHand", folk);
        var right = Ui("RightHand", folk);
        folk.Add<MapViewCharacter>();
        var sun = Ui("Sun");
        Ui("Eye", sun);
        var light = Ui("Light", sun);
        sun.Add<MapViewSunMoon>();

        host.Frames(3);
        // Only the waving figure is expected to blink this early; the cat's first blink is timed
        // in the loop below.
        Assert.True(folkEye.LocalScale.Y < 1f);      // the waving figure blinks in its first frames

        var closedFrames = 0;
        var min = 1f;
        var firstBlinkFrame = -1;
        for (var i = 0; i < 60 * 10; i++)
        {
            host.Frame();
            var y = catEye.LocalScale.Y;
            min = MathF.Min(min, y);
            if (y < 1f)
            {
                closedFrames++;
                if (firstBlinkFrame < 0) firstBlinkFrame = i;
            }
            Assert.InRange(left.LocalEuler.Z, -2.001f, 2.001f);
            Assert.InRange(right.LocalEuler.Z, -9.001f, 9.001f);
        }
        // The upper limit of 0.3 makes sure the eye really came close to shut, while the lower one
        // holds it at the smallest scale.
        Assert.InRange(min, EyeBlink.MIN_SCALE - 1e-4f, 0.3f);
        Assert.InRange(firstBlinkFrame / 60f, 2.9f, 4.1f);
        Assert.InRange(closedFrames, 2 * 11, 3 * 13);      // two or three blinks of about 12 frames in 10 s
        // The three frames before the loop count too: 603 frames are 10.05 seconds, which gives
        // -100.5 degrees.
        Assert.Equal(-10f * (603f / 60f), light.RotationZ, 1);     // the rays turn at 10 degrees a second
    }
}
