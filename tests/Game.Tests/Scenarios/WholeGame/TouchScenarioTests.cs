/*
 * Drives a running place with simulated fingers and checks what the scene makes of them: who holds
 * the camera, which object is picked up, and where it comes to rest. Tests first move the camera
 * so that what they need is in view, then turn world points into screen points and send touches,
 * with a frame after each for the scene to react. EmptyPoint finds ground for camera swipes, and
 * Carry performs a whole drag of an object. Touch state is read from touchEvtDatas by finger
 * number and from clrCameraTouchId, which is -1 while no finger has the camera.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.UI;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>Touches through the headless host's pointers into a running place of the built content pack.</summary>
public class TouchScenarioTests
{
    static Vec2 ToScreen(Vec2 world) => GameDriver.ToScreen(world);

    /// <summary>A screen point in the middle band with no object and no user interface under it.</summary>
    static Vec2 EmptyPoint(Scene scene, float fromX)
    {
        var info = EngineContext.Current.Services.SystemInfo;
        // Tries points 10 pixels apart, row by row from 90% of the height towards 10%, and from
        // fromX to 70% of the width. The answer holds only for the current camera position.
        for (var y = info.ScreenHeight * 0.9f; y > info.ScreenHeight * 0.1f; y -= 10)
            for (var x = fromX; x < info.ScreenWidth * 0.7f; x += 10)
            {
                var p = new Vec2(x, y);
                if (Physics.PointAll(scene.ScreenToWorld(p), 1 << LayerConst.ITEM).Count == 0
                    && Physics.PointAll(scene.ScreenToWorld(p), 1 << LayerConst.STORAGE_BOX).Count == 0
                    && !UIManager.Instance.IsPointerOverUI(new Vec3(p, 0))) return p;
            }
        // Throws instead of returning a default point, which could hit an object and make the test
        // fail in a misleading way.
        throw new InvalidOperationException("no empty point on screen");
    }

    /// <summary>
    /// The first finger on empty ground owns the camera until it lifts; a second one gets no share
    /// of it, even when it alone moves.
    /// </summary>
    [Fact]
    public void A_second_finger_on_empty_ground_does_not_take_the_camera()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        CameraManager.Instance.SetPositionX(40f);
        var info = EngineContext.Current.Services.SystemInfo;
        var a = EmptyPoint(scene, info.ScreenWidth * 0.3f);
        // Starts 40 pixels further right, so the two fingers are on different points.
        var b = EmptyPoint(scene, a.X + 40);
        host.Touch(0, a);
        host.Frame();
        Assert.Equal(0, scene.clrCameraTouchId);
        Assert.True(scene.touchEvtDatas[0].canClrCameraMove);

        host.Touch(1, b);
        host.Frame();
        Assert.Equal(0, scene.clrCameraTouchId);
        Assert.False(scene.touchEvtDatas[1].canClrCameraMove);
        // Read after both fingers are down, so only the second finger's movement could change it.
        var x = CameraManager.Instance.GetPosition().X;
        for (var i = 1; i <= 10; i++)
        {
            host.Touch(1, b + new Vec2(20 * i, 0));
            host.Frame();
        }
        Assert.Equal(x, CameraManager.Instance.GetPosition().X, 3);

        // Once the first finger lifts, a new touch of the second one may take it.
        host.Release(0, a);
        // Both fingers lift, because a finger still down from before would not count as a new
        // touch.
        host.Release(1, b);
        host.Frame();
        Assert.Equal(-1, scene.clrCameraTouchId);
        host.Touch(1, b);
        host.Frame();
        Assert.Equal(1, scene.clrCameraTouchId);
    }

    /// <summary>
    /// At 60 pixels a frame the swipe is fast enough to glide after release; at 1 pixel a frame the
    /// camera only catches up with the finger.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(1f, false)]
    public void A_camera_swipe_glides_on_only_when_released_faster_than_15(float pixelsPerFrame, bool glides)
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        var cam = CameraManager.Instance;
        cam.SetPositionX(40f);
        var info = EngineContext.Current.Services.SystemInfo;
        var start = EmptyPoint(scene, info.ScreenWidth * 0.3f);
        host.Touch(0, start);
        host.Frame();
        var at = start;
        // Six equal steps give the swipe a steady speed up to its release.
        for (var i = 0; i < 6; i++)
        {
            at += new Vec2(pixelsPerFrame, 0);
            host.Touch(0, at);
            host.Frame();
        }
        host.Release(0, at);
        host.Frame();
        var released = cam.GetPosition().X;
        // A slow swipe may already have reached its target in the frame of the release, so Static
        // counts as Follow here. In the fast case Static still fails, because it does not become
        // Interia.
        Assert.Equal(glides ? Scene.CameraMoveType.Interia : Scene.CameraMoveType.Follow,
            scene.cameraMoveType == Scene.CameraMoveType.Static ? Scene.CameraMoveType.Follow : scene.cameraMoveType);
        // The point the finger had asked for, taken before the camera runs on; a glide must end
        // beyond it and a slow swipe exactly on it.
        var target = scene.targetCameraX;
        // Long enough for either movement to end, as the next check requires.
        host.Frames(180);
        Assert.Equal(Scene.CameraMoveType.Static, scene.cameraMoveType);
        var end = cam.GetPosition().X;
        // A finger moving right pulls the camera left.
        if (glides) Assert.True(end < target - 1f, $"glide ended at {end}, finger target {target}, released at {released}");
        else Assert.Equal(target, end, 3);
    }

    /// <summary>
    /// Slowing down over one long frame could take more speed away than there is and send the
    /// camera back. The glide is set up directly in the scene, so no swipe is needed.
    /// </summary>
    [Fact]
    public void A_long_frame_does_not_reverse_the_camera_glide()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        var cam = CameraManager.Instance;
        cam.SetPositionX(40f);
        scene.cameraMoveV = 60f;
        scene.cameraMoveType = Scene.CameraMoveType.Interia;
        // A single frame of 0.9 seconds, 54 times as long as one of 1/60.
        host.FrameTime = 0.9f;
        host.Frame();
        // The speed is positive, so any x below the starting 40 would mean that the glide had
        // reversed.
        Assert.True(cam.GetPosition().X >= 40f);
        host.FrameTime = 1f / 60f;
    }

    [Fact]
    public void A_cup_dragged_by_touch_onto_a_table_stays_there_after_leaving_and_coming_back()
    {
        using var game = GameDriver.InPlace(1);
        var (host, clr, scene, log) = (game.Host, game.Clr, game.Scene, game.Log);
        CameraManager.Instance.SetPositionX(21f);
        host.Frame();
        // Several objects can share an id, so position picks out the table meant; a change to the
        // place's layout has to be followed here.
        var table = scene.items.First(i => i.itemData.id == "table_wood" && MathF.Abs(i.GetPosition().X - 21.0455f) < 0.1f);
        var cup = scene.items.First(i => i.itemData.id == "cup_coral" && i.parentItem?.itemData.id == "bookshelf_mint"
            && MathF.Abs(i.GetPosition().X - 16.17f) < 0.5f);
        var cupBox = cup.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox();
        var from = ToScreen(cupBox.Center);
        var area = table.platforms![0].Get<BoxCollider>()!.RefreshWorldBox().Center;
        // Aims a little right of and below the middle of the table's first platform area.
        var to = ToScreen(new Vec2(area.X + 0.3f, area.Y - 0.2f));

        host.Touch(0, from);
        host.Frame();
        Assert.Same(cup, scene.touchEvtDatas[0].selectItem);
        // A finger that picked up an object must not hold the camera as well, or the view would
        // move along with the drag.
        Assert.NotEqual(0, scene.clrCameraTouchId);
        // Thirty small steps instead of one jump, so the drag passes over what lies between as a
        // real finger would.
        for (var i = 1; i <= 30; i++)
        {
            host.Touch(0, Vec2.Lerp(from, to, i / 30f));
            host.Frame();
        }
        host.Frames(20);
        host.Release(0, to);
        // Gives the cup time to fall and settle before its parent and position are read.
        host.Frames(150);
        Assert.Null(scene.touchEvtDatas[0].selectItem);
        Assert.Same(table, cup.parentItem);
        // Indices and position are noted now because coming back builds new objects; only the
        // index links the old cup to the new one.
        var index = cup.archiveData!.index;
        var tableIndex = table.archiveData!.index;
        var pos = cup.GetPosition();

        clr.ChangeScene(SceneType.MAP_VIEW);
        game.Until(() => !scene.isGameStart && scene.map == null);
        clr.ChangeScene(SceneType.SCENE_1);
        game.Until(() => scene.isGameStart);
        host.Frames(2);
        var back = scene.GetItem(index)!;
        // Compares the parent by index for the same reason: the old table object is no longer the
        // one in the scene.
        Assert.Equal(tableIndex, back.parentItem!.archiveData!.index);
        Assert.Equal(pos.X, back.GetPosition().X, 2);
        Assert.Equal(pos.Y, back.GetPosition().Y, 2);
    }

    /// <summary>Presses on <paramref name="item"/>'s model, carries it to <paramref name="world"/> over 30 frames, holds and lets go.</summary>
    static void Carry(HeadlessHost host, Scene scene, BaseItem item, Vec2 world)
    {
        // Both screen points are worked out once, before the touch, so the camera must already
        // show the item and the target and should not move during the carry.
        var from = ToScreen(item.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center);
        var to = ToScreen(world);
        host.Touch(0, from);
        host.Frame();
        // Stops early if something else lay under the finger, which would make later checks
        // misleading.
        Assert.Same(item, scene.touchEvtDatas[0].selectItem);
        for (var i = 1; i <= 30; i++)
        {
            host.Touch(0, Vec2.Lerp(from, to, i / 30f));
            host.Frame();
        }
        host.Frames(20);
        host.Release(0, to);
        host.Frames(150);
    }

    [Fact]
    public void A_cup_put_on_the_sofa_rests_on_it()
    {
        using var game = GameDriver.InPlace(2);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        // The view holds the sofa (x 18.9) and the cups by the kitchen.
        CameraManager.Instance.SetPositionX(15f);
        host.Frame();
        // The seat's free right end: the music player and the record lie on its left.
        var bed = scene.items.Single(i => i.itemData.id == "sofa_coral" && i.GetPosition().X < 26f);
        // Takes the cup nearest to the camera's x, so that it is on screen when Carry presses it.
        var cup = scene.items.Where(i => i.itemData.id.StartsWith("cup_", StringComparison.Ordinal))
            .OrderBy(i => MathF.Abs(i.GetPosition().X - 15f)).First();
        var area = bed.platforms![0].Get<BoxCollider>()!.RefreshWorldBox().Center;
        Carry(host, scene, cup, new Vec2(area.X + 1.1f, area.Y - 0.1f));
        Assert.Same(bed, cup.parentItem);
        var top = bed.platforms[0].Find("Surface")!.Get<BoxCollider>()!.RefreshWorldBox();
        // An object at rest stands 0.05 above the centre of the platform's Surface box, compared
        // to two decimals.
        Assert.Equal(top.Center.Y + 0.05f, cup.GetPosition().Y, 2);
    }

    [Fact]
    public void An_apple_dropped_on_a_banana_makes_a_fruit_bowl_under_the_banana_index()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, log) = (game.Host, game.Clr, game.Scene, game.Log);
        // Fruit that lies on something or carries something is left out, so neither parent nor
        // children affect the merge.
        static bool Loose(BaseItem i) => i.parentItem == null && i.childItems.Count == 0;
        // Of all pairs of loose apples and bananas, the one closest together is used, so that both
        // fit into one view.
        var (apple, banana) = scene.items.Where(i => i.itemData.id == "apple_red" && Loose(i))
            .SelectMany(a => scene.items.Where(b => b.itemData.id == "banana_yellow" && Loose(b)).Select(b => (a, b)))
            .OrderBy(p => MathF.Abs(p.a.GetPosition().X - p.b.GetPosition().X)).First();
        CameraManager.Instance.SetPositionX(banana.GetPosition().X);
        host.Frame();
        // Both indices are read before the drop, since the merge replaces the objects.
        var index = banana.archiveData!.index;
        var appleIndex = apple.archiveData!.index;
        Carry(host, scene, apple, banana.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center);
        // The bowl takes over the index of the banana, the fruit that was dropped on, while the
        // apple's index is no longer in use.
        var bowl = scene.GetItem(index);
        Assert.NotNull(bowl);
        Assert.Equal("fruit_bowl", bowl!.itemData.id);
        Assert.Null(scene.GetItem(appleIndex));
        // The log text means "not preloaded": the bowl's model must have been ready before the
        // merge asked for it.
        Assert.DoesNotContain(log.All, l => l.Contains("未预加载", StringComparison.Ordinal));
    }

    [Fact]
    public void The_beach_ball_let_go_over_the_pond_rests_in_it_below_the_water_line()
    {
        using var game = GameDriver.InPlace(4);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        var pond = scene.items.Single(i => i.itemData.id == "pond_park");
        // The ball nearest to the pond, so that both are in view once the camera is over the pond.
        var ball = scene.items.Where(i => i.itemData.id == "ball_beach").OrderBy(i => MathF.Abs(i.GetPosition().X - pond.GetPosition().X)).First();
        CameraManager.Instance.SetPositionX(pond.GetPosition().X);
        host.Frame();
        var area = pond.platforms![0].Get<BoxCollider>()!.RefreshWorldBox().Center;
        Carry(host, scene, ball, new Vec2(area.X + 0.5f, area.Y + 0.2f));
        Assert.Same(pond, ball.parentItem);
        // The ball sits at its float height: its saved point is the water line, its body below it.
        var surface = pond.platforms[0].Find("Surface")!.Get<BoxCollider>()!.RefreshWorldBox();
        // The water line follows the same rule as a solid surface, 0.05 above the centre of the
        // Surface box, but is kept in waterHeight and not in the ball's position.
        Assert.Equal(surface.Center.Y + 0.05f, ball.waterHeight, 2);
        Assert.Equal(ball.waterHeight, ball.archiveData!.y, 2);
        Assert.True(ball.GetPosition().Y < ball.waterHeight);
    }

    [Fact]
    public void A_table_with_things_on_it_can_be_carried_and_lands_on_the_ground_with_them()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        CameraManager.Instance.SetPositionX(21f);
        host.Frame();
        var table = scene.items.First(i => i.itemData.id == "table_wood" && MathF.Abs(i.GetPosition().X - 21.0455f) < 0.1f);
        // The table must start with something on it, or the count after the carry would prove
        // nothing.
        var children = table.childItems.Count;
        Assert.True(children > 0);
        var start = table.GetPosition();
        var box = table.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox();
        // Press the table's leg, below what stands on it.
        Carry(host, scene, table, new Vec2(box.Center.X + 2.5f, box.Center.Y + 1f));
        Assert.Null(table.parentItem);
        Assert.Equal(children, table.childItems.Count);
        // Back on the ground at its old height, although it was let go higher up.
        Assert.Equal(start.Y, table.GetPosition().Y, 2);
        // The aim was 2.5 to the right of the box's centre; more than 1.5 is enough to show that
        // the table really moved.
        Assert.True(table.GetPosition().X > start.X + 1.5f);
    }

    /// <summary>
    /// When the number of fingers reaches MAX_TOUCH_COUNT the scene handles none of them, so no
    /// finger takes the camera although all press empty ground.
    /// </summary>
    [Fact]
    public void Twelve_fingers_at_once_are_not_dispatched()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        CameraManager.Instance.SetPositionX(40f);
        var info = EngineContext.Current.Services.SystemInfo;
        var p = EmptyPoint(scene, info.ScreenWidth * 0.3f);
        for (var f = 0; f < Scene.MAX_TOUCH_COUNT; f++) host.Touch(f, p);
        host.Frame();
        Assert.Equal(-1, scene.clrCameraTouchId);
        // Lifting finger 11 leaves fingers 0 to 10, which is below the limit again.
        host.Release(11, p);
        host.Frame();
        for (var f = 0; f < 11; f++) host.Touch(f, p + new Vec2(1, 0));
        host.Frame();
        // Eleven moving fingers are dispatched again, but none of them was seen going down.
        Assert.Equal(-1, scene.clrCameraTouchId);
    }

    [Fact]
    public void A_cup_held_near_the_left_edge_scrolls_the_camera_left_until_it_is_let_go()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        var cam = CameraManager.Instance;
        cam.SetPositionX(21f);
        host.Frame();
        var cup = scene.items.First(i => i.itemData.id == "cup_coral" && i.parentItem?.itemData.id == "table_wood"
            && MathF.Abs(i.GetPosition().X - 21f) < 1.5f);
        var from = ToScreen(cup.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center);
        var info = EngineContext.Current.Services.SystemInfo;
        // A tenth of the window's width from the left, at the cup's own height, so the drag is
        // purely horizontal.
        var edge = new Vec2(info.ScreenWidth * 0.1f, from.Y);
        host.Touch(0, from);
        host.Frame();
        for (var i = 1; i <= 10; i++)
        {
            host.Touch(0, Vec2.Lerp(from, edge, i / 10f));
            host.Frame();
        }
        Assert.Equal(Scene.CameraMoveType.Uniform, scene.cameraMoveType);
        // The speed is the distance past cameraMoveMinArea divided by 25: a finger 50 pixels to
        // the left of it gives -2, and the minus sign moves the camera left.
        Assert.Equal((edge.X - scene.cameraMoveMinArea) / 25f, scene.cameraMoveV, 3);
        var x = cam.GetPosition().X;
        // The finger rests during these frames, so the camera moves only because the cup is held
        // in the edge area.
        host.Frames(30);
        Assert.True(cam.GetPosition().X < x - 0.5f);
        host.Release(0, edge);
        host.Frame();
        // Letting go ends the scrolling within one frame, with no glide afterwards.
        Assert.Equal(Scene.CameraMoveType.Static, scene.cameraMoveType);
        Assert.Equal(-1, scene.clrCameraTouchId);
    }

    /// <summary>
    /// What lies under a finger when it goes down decides for the whole touch: if it was the
    /// interface, the place ignores that finger until it lifts.
    /// </summary>
    [Fact]
    public void A_touch_that_began_over_the_interface_never_reaches_the_place()
    {
        using var game = GameDriver.InPlace(1);
        var (host, _, scene, _) = (game.Host, game.Clr, game.Scene, game.Log);
        CameraManager.Instance.SetPositionX(21f);
        host.Frame();
        var cup = scene.items.First(i => i.itemData.id == "cup_coral" && i.parentItem?.itemData.id == "table_wood"
            && MathF.Abs(i.GetPosition().X - 21f) < 1.5f);
        var at = ToScreen(cup.Node.Find("Model")!.Get<BoxCollider>()!.RefreshWorldBox().Center);
        var panel = new SceneNode("panel");
        panel.SetParent(UIManager.Instance.uiLayer, keepWorld: false);
        // A panel of 6000 by 6000 units centred on the layer, meant to cover the cup wherever it
        // appears on screen.
        panel.Add<RectNode>().SetFixed(new Vec2(0.5f, 0.5f), new Vec2(6000, 6000), Vec2.Zero);
        panel.Add<UiImage>();
        var x = CameraManager.Instance.GetPosition().X;
        var table = cup.parentItem;
        host.Frame();
        // Makes sure that the panel really lies over the cup before the touch depends on it.
        Assert.True(UIManager.Instance.IsPointerOverUI(new Vec3(at, 0)));

        host.Touch(0, at);
        host.Frame();
        Assert.True(scene.touchEvtDatas[0].isClickUI);
        Assert.Null(scene.touchEvtDatas[0].selectItem);
        // Moving on after the panel is gone still belongs to the interface.
        World.DestroyImmediate(panel);
        // The finger now moves 300 pixels over open ground and objects, which would drag the cup
        // or the camera if the touch were judged anew.
        for (var i = 1; i <= 10; i++)
        {
            host.Touch(0, at + new Vec2(30 * i, 0));
            host.Frame();
        }
        host.Release(0, at + new Vec2(300, 0));
        host.Frames(10);
        Assert.Equal(-1, scene.clrCameraTouchId);
        Assert.Equal(x, CameraManager.Instance.GetPosition().X, 3);
        Assert.Same(table, cup.parentItem);
        Assert.False(cup.isDrag);

        // The counter-check: with the panel gone, a new touch at the same point does pick up the
        // cup, so it was the panel that kept the first one away.
        host.Touch(0, at);
        host.Frame();
        Assert.Same(cup, scene.touchEvtDatas[0].selectItem);
        host.Release(0, at);
        host.Frame();
    }
}
