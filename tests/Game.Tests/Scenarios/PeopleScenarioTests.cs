/*
 * Plays a whole visit to the content pack's places through a headless host, to check that a person
 * put on a piece of furniture stays there across a change of place and a restart. The nested
 * helper starts one game on a data folder, waits for its scene controller and turns world
 * positions into touches. The test enters a place, opens the drawer, drags the person to a chair
 * and then to a bed, and reads the scene's state after each step. A second game on the same folder
 * then sees only what the first one stored.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;
using PlaceScene = MapleLane.Game.Scene.Scene;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The townsfolk in the places of the built content pack, moved by touches through the headless host.</summary>
public class PeopleScenarioTests
{
    /// <summary>
    /// Upper bound for each wait on a load. A wait that reaches it makes its assertion fail instead
    /// of hanging the run.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    sealed class Game : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly SceneController clr;
        public readonly PlaceScene scene;
        public readonly LogLines log;

        /// <summary>
        /// The log sink goes into the options before the host starts, so lines from start-up are
        /// caught too. The privacy consent is set before the client is created, and the scene is
        /// usable only once the client has its scene controller.
        /// </summary>
        public Game(string dataFolder)
        {
            log = new LogLines();
            var o = HeadlessHost.TestOptions(dataFolder);
            o.AssetFolder = GamePaths.DefaultAssetFolder();
            o.LogSinks.Add(log);
            host = HeadlessHost.Start(o);
            host.Engine.Services.Preferences.SetInt(SaveManager.IS_ACCEPT_PRIVACY_POLICY, 1);
            var client = Client.CreateEntry();
            Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
            clr = client.sceneClr!;
            scene = PlaceScene.Instance;
        }

        /// <summary>
        /// Goes through the map view when a place is already open and waits until its map is gone,
        /// so the second wait starts with the old place closed. The place counts as entered only
        /// when it has started and also accepts touches.
        /// </summary>
        public void Enter(int mapId)
        {
            if (scene.map != null)
            {
                clr.ChangeScene(SceneType.MAP_VIEW);
                Assert.True(host.RunUntil(() => scene.map == null, Limit));
            }
            clr.ChangeScene((SceneType)mapId);
            Assert.True(host.RunUntil(() => scene.isGameStart && scene.canTouch, Limit), string.Join("\n", log.All));
            host.Frames(2);
        }

        /// <summary>
        /// Single makes this a check as well: it throws when no living item has the id, and also
        /// when two do, so a person duplicated by a reload would fail here. Subclasses of
        /// CharacterItem are accepted.
        /// </summary>
        public CharacterItem Person(string id) =>
            Assert.IsType<CharacterItem>(scene.items.Single(i => i.itemData.id == id && i.IsAlive), exactMatch: false);

        /// <summary>
        /// Compares horizontal distance only; height plays no part. With armchairs at X 70 and 74
        /// and x = 71.6, the distances are 1.6 and 2.4, so the first is returned. Throws when no
        /// living item has the id.
        /// </summary>
        public BaseItem Nearest(string id, float x) =>
            scene.items.Where(i => i.itemData.id == id && i.IsAlive).OrderBy(i => MathF.Abs(i.GetPosition().X - x)).First();

        public void Look(float x)
        {
            CameraManager.Instance.SetPositionX(x);
            host.Frames(2);
        }

        /// <summary>
        /// The result depends on where the camera stands at the moment of the call, so convert a
        /// point when it is touched and don't keep it across a camera move.
        /// </summary>
        public static Vec2 Screen(Vec2 world)
        {
            var info = EngineContext.Current.Services.SystemInfo;
            return EngineContext.Current.MainCamera!.WorldToScreen(world, info.ScreenWidth, info.ScreenHeight);
        }

        /// <summary>
        /// The frame between press and release lets the game process the finger as down before it
        /// lifts.
        /// </summary>
        public void Tap(Vec2 world)
        {
            host.Touch(0, Screen(world));
            host.Frame();
            host.Release(0, Screen(world));
            host.Frames(2);
        }

        /// <summary>
        /// The 40 frames give the drawer time to open; a drawer still shut then fails here and not
        /// in a later drag.
        /// </summary>
        public void OpenDrawer()
        {
            Tap(new Vec2(scene.storageBox!.btn!.Position.X, scene.storageBox.btn.Position.Y));
            host.Frames(40);
            Assert.True(scene.storageBox.isOpen);
        }

        /// <summary>Presses at <paramref name="from"/>, moves the finger to <paramref name="to"/> over some frames, holds, lets go.</summary>
        public void Drag(Vec2 from, Vec2 to, int settle = 120)
        {
            // The path is cut into 24 equal steps, one per frame, from 1/24 to exactly 1, so the
            // finger ends on the target without one big jump. It is held there for 10 frames
            // before release, and the settle frames let the dropped item come to rest.
            host.Touch(0, Screen(from));
            host.Frames(2);
            for (var i = 1; i <= 24; i++)
            {
                host.Touch(0, Screen(Vec2.Lerp(from, to, i / 24f)));
                host.Frame();
            }
            host.Frames(10);
            host.Release(0, Screen(to));
            host.Frames(settle);
        }

        public void Dispose() => host.Dispose();

        public string[] Errors() => log.All.Where(l => l.StartsWith("Error", StringComparison.Ordinal)
            && !l.Contains("无法找到的脚本类型", StringComparison.Ordinal) && !l.Contains("prefabs/ui/", StringComparison.Ordinal)).ToArray();
    }

    static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "maple-lane-people-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A grip point above the person's origin, scaled with the node: at a vertical scale of 0.5 it
    /// lies 0.65 above the origin.
    /// </summary>
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    [Fact]
    public void A_person_from_the_drawer_sits_on_an_armchair_lies_in_a_ward_bed_and_is_found_there_after_leaving_and_restarting()
    {
        var data = NewDataFolder();
        uint index;
        using (var g = new Game(data))
        {
            g.Enter(1);
            var mia = g.Person("character1");
            Assert.Equal(GameConst.LAYER_STORAGE_BOX, mia.archiveData!.layer);
            Assert.Contains(mia, g.scene.storageBox!.items);
            index = mia.archiveData.index;

            // The camera must show the chair before the drag, because touches are given in screen
            // positions.
            var chair = g.Nearest("people_armchair", 71.6f);
            g.Look(chair.GetPosition().X);
            g.OpenDrawer();
            g.Drag(BodyOf(mia), new Vec2(chair.GetPosition().X, chair.GetPosition().Y + 2.2f));
            Assert.Same(chair, mia.parentItem);
            Assert.Equal(BaseItem.AttachType.Sit, mia.attachType);
            Assert.DoesNotContain(mia, g.scene.storageBox.items);
            Assert.Equal(1, mia.archiveData.mapId);
            Assert.Equal(chair.GetSitPoint().Position.Y - CharacterItem.SIT_Y_GAP, mia.GetPosition().Y, 2);
            Assert.Equal(Leg.State.Sit, mia.leftLeg!.state);
            Assert.Equal(Leg.State.Sit, mia.rightLeg!.state);

            var bed = g.Nearest("people_ward_bed", 75f);
            // The grip point is worked out anew, since the person now sits on the chair and not in
            // the drawer.
            g.Drag(BodyOf(mia), new Vec2(bed.GetPosition().X, bed.GetPosition().Y + 2.2f));
            Assert.Same(bed, mia.parentItem);
            Assert.Equal(BaseItem.AttachType.LieLeft, mia.attachType);
            // Precision 0 compares whole degrees, so a small rest of the turning motion is
            // tolerated.
            Assert.Equal(90f, mia.Node.RotationZ, 0);
            Assert.Equal(Face.State.Sleep, mia.face!.state);
            Assert.Equal(Leg.State.LieLeft, mia.leftLeg.state);

            // Leaving and coming back: still lying in the same bed.
            g.Enter(2);
            g.Enter(1);
            // The person is looked up again after the reload, and the stored index shows it is the
            // same record.
            var back = g.Person("character1");
            Assert.Equal(index, back.archiveData!.index);
            Assert.Equal("people_ward_bed", back.parentItem?.itemData.id);
            Assert.Equal(BaseItem.AttachType.LieLeft, back.attachType);
            Assert.Equal(Face.State.Sleep, back.face!.state);
            // The place is left before the game is disposed, because the restart below has only
            // the data folder to read from.
            g.clr.ChangeScene(SceneType.MAP_VIEW);
            Assert.True(g.host.RunUntil(() => g.scene.map == null, Limit));
            Assert.Empty(g.Errors());
        }
        using (var g = new Game(data))
        {
            g.Enter(1);
            var again = g.Person("character1");
            Assert.Equal(index, again.archiveData!.index);
            Assert.Equal("people_ward_bed", again.parentItem?.itemData.id);
            Assert.Equal(BaseItem.AttachType.LieLeft, again.attachType);
            Assert.Equal(90f, again.Node.RotationZ, 0);
            Assert.Empty(g.Errors());
        }
    }
}
