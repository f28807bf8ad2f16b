/*
 * Plays the objects of place 3 through whole scenarios and checks what a player would notice:
 * pictures, sounds, parents and what is saved. Apart from the check of CameraBItem.MatchingIds,
 * which needs no place, each test builds its own PlaceRun, acts by taps, direct calls or spawned
 * objects, lets frames pass and then asserts. After LeaveAndReturn the objects are looked up again
 * by id, because the assertions are about those of the rebuilt place. Sound counts run on over
 * such a reload, so later expected numbers include the earlier ones. The tests with a place end by
 * requiring that no unexpected error was logged.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The shop's photo studio (place 3): the scene camera, the photos of the places, the copier and the television, built by the factory from the real pack.</summary>
public class StudioScenarioTests
{
    /// <summary>
    /// Assert.IsType accepts only the exact class, so an id that the factory built as a base or
    /// derived class would fail.
    /// </summary>
    static readonly (string Id, Type Type)[] Kinds =
    [
        ("studio_scenecam", typeof(CameraBItem)), ("scene3photo2", typeof(ScenePhotoItem)), ("scene1photo1", typeof(ScenePhotoItem)),
        ("studio_copier", typeof(CopyingMachineItem)), ("studio_tv", typeof(TVBItem)),
    ];

    /// <summary>
    /// The world box is refreshed before its centre is read, so a tap aimed here does not rely on a
    /// box worked out earlier. The node itself must carry the BoxCollider; one on a child is not
    /// found and the test stops on the null.
    /// </summary>
    static Vec2 Centre(SceneNode node) => node.Get<BoxCollider>()!.RefreshWorldBox().Center;

    /// <summary>
    /// Reads the sprite on the model node itself, not on its children. A missing model, view or
    /// sprite throws, which also fails the test.
    /// </summary>
    static string Picture(BaseItem item) => item.model!.Get<SpriteView>()!.Sprite!.Name;

    [Fact]
    public void Every_studio_kind_gets_its_class_and_comes_back_after_a_reload()
    {
        using var run = new PlaceRun(3);
        foreach (var (id, type) in Kinds) Assert.IsType(type, run.Find(id));
        Assert.Equal("scene_3_photo_2", Picture(run.Find("scene3photo2")));
        Assert.Equal("scene_1_photo_1", Picture(run.Find("scene1photo1")));
        // The hospital's photo lies on the copier's glass, ready to copy.
        Assert.Same(run.Find("studio_copier"), run.Find("scene1photo1").parentItem);
        // Everything checked before is checked again on the rebuilt place, including that the
        // photo still has the copier as its parent.
        run.LeaveAndReturn();
        foreach (var (id, type) in Kinds) Assert.IsType(type, run.Find(id));
        Assert.Same(run.Find("studio_copier"), run.Find("scene1photo1").parentItem);
        Assert.Equal("scene_1_photo_1", Picture(run.Find("scene1photo1")));
        // The joined errors are the assertion's message, so a failure prints what was logged.
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// The second case guards the match on the place number: for place 1, scene12photo1 must not
    /// pass although it begins with scene1, and neither may a bare scene1 or photo1. The third
    /// shows that a place without photos gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "scene2photo1", "scene2photo2", "scene3photo1" }, 2, new[] { "scene2photo1", "scene2photo2" })]
    [InlineData(new[] { "scene12photo1", "scene1photo1", "scene1", "photo1" }, 1, new[] { "scene1photo1" })]
    [InlineData(new[] { "scene3photo1" }, 4, new string[0])]
    public void The_scene_camera_keeps_the_photos_of_its_place_in_their_order(string[] ids, int mapId, string[] expected) =>
        Assert.Equal(expected, CameraBItem.MatchingIds(ids, mapId));

    [Fact]
    public void The_scene_camera_prints_photos_of_its_place_to_its_limit_and_counts_them_across_a_reload()
    {
        using var run = new PlaceRun(3);
        var cam = run.Find<CameraBItem>("studio_scenecam");
        run.Look(cam);
        // The point lies 0.2 left of the camera's position and 1.7 above it, on the part that is
        // tapped to print.
        var body = new Vec2(cam.GetPosition().X - 0.2f, cam.GetPosition().Y + 1.7f);
        for (var i = 0; i < 3; i++)
        {
            run.game.Tap(body);
            run.host.Frames(60);
        }
        // The camera records the archive index of each print in createIndexs. Selecting by it
        // leaves out the scene3photo2 that the place holds from the start.
        var prints = run.scene.items.Where(p => cam.archiveData!.createIndexs.Contains(p.archiveData!.index)).ToList();
        Assert.Equal(3, prints.Count);
        Assert.Equal(["scene3photo1", "scene3photo2", "scene3photo3"], cam.createIds);
        foreach (var p in prints)
        {
            // Only photos of the shop, each showing its own picture, fallen to the floor at the tripod.
            var photo = Assert.IsType<ScenePhotoItem>(p);
            Assert.StartsWith("scene3photo", photo.itemData.id);
            // The last character of the id is the picture number, so scene3photo2 must show
            // scene_3_photo_2. This works only while the numbers have a single digit.
            Assert.Equal("scene_3_photo_" + photo.itemData.id[^1], Picture(photo));
            Assert.Equal(1.2f, photo.GetPosition().Y, 1);
        }
        Assert.Equal(3, run.Played("sound_take_photo"));
        Assert.Equal(0, run.Played("sound_error"));
        run.LeaveAndReturn();
        cam = run.Find<CameraBItem>("studio_scenecam");
        // The three recorded prints come back with the save, so the limit is still reached: Print
        // returns null and plays the error sound once instead of making a fourth photo.
        Assert.Equal(3, cam.archiveData!.createIndexs.Count);
        Assert.Null(cam.Print());
        Assert.Equal(1, run.Played("sound_error"));
        // One photo thrown away: the camera prints again.
        run.scene.RemoveItem(run.scene.items.First(p => cam.archiveData.createIndexs.Contains(p.archiveData!.index)), true);
        // Two frames pass after the removal before the camera is asked again; the freed place in
        // its count then lets Print succeed.
        run.host.Frames(2);
        Assert.NotNull(cam.Print());
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// The cases are one number only, a part that is no number, three parts, nothing at all, and a
    /// well-formed pair whose picture does not exist. Each must end in the same fallback.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("3,x")]
    [InlineData("3,1,2")]
    [InlineData("")]
    [InlineData("3,9")] // no such picture in the set
    public void A_scene_photo_with_a_bad_picture_setting_logs_its_kind_and_keeps_the_models_picture(string setting)
    {
        using var run = new PlaceRun(3);
        var kind = run.scene.model.GetItemData("scene3photo3")!;
        // The setting is changed on the kind's own data, so the old value is kept and put back in
        // the finally block, even when an assertion fails.
        var saved = kind.scriptParams;
        try
        {
            // The setting has to be in place before Spawn, since the photo picks its picture while
            // it is being made.
            kind.scriptParams = setting;
            var photo = (ScenePhotoItem)run.Spawn("scene3photo3", new Vec2(124f, 2f));
            Assert.Equal("scene_3_photo_1", Picture(photo));
            // The message must be among Errors while UnexpectedErrors stays empty at the end, so
            // the run has to treat this one as expected.
            Assert.Contains(run.Errors(), l => l.Contains("ScenePhoto配置错误scene3photo3", StringComparison.Ordinal));
        }
        finally
        {
            kind.scriptParams = saved;
        }
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-2)]
    public void A_saved_photo_number_without_a_picture_logs_keeps_the_models_picture_and_is_saved_back_as_it_was(int saved)
    {
        using var run = new PlaceRun(3);
        // The record is built by hand so that its state can hold a number no picture has; InitItem
        // then builds the photo from it as from a save.
        var record = BaseItem.CreateBasicData(run.scene.model.GetItemData("salon_photo")!, 0, 124f, 1.2f, false);
        record.state = saved;
        var photo = Assert.IsType<PhotoItem>(run.scene.InitItem(record, false));
        Assert.Equal("photo_1", Picture(photo));
        Assert.Contains(run.Errors(), l => l.Contains("照片编号无法读取", StringComparison.Ordinal));
        // The bad number must survive packing: 9 is written back as 9 and not replaced by the 1 of
        // the picture shown, so showing the fallback does not alter the save.
        var obj = new JsonObject();
        photo.PackData(obj);
        Assert.Equal(saved, (int)obj["33"]!);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void The_copier_copies_the_photo_on_its_glass_from_its_button_until_its_copies_are_out()
    {
        using var run = new PlaceRun(3);
        var copier = run.Find<CopyingMachineItem>("studio_copier");
        // This node is the light that shows when no more copies can be made; it starts switched
        // off.
        var error = copier.model!.Find("Error")!;
        Assert.False(error.ActiveSelf);
        run.Look(copier);
        // A tap on the body, off the button, copies nothing and says nothing.
        run.game.Tap(new Vec2(copier.GetPosition().X - 0.4f, copier.GetPosition().Y + 0.5f), after: 5);
        Assert.Single(run.All("scene1photo1"));
        Assert.Equal(0, run.Played("sound_error"));
        var button = Centre(copier.btnConfrim!);
        // Three taps use up all the copies. Sixty frames follow each, so every tap is answered
        // before the next.
        for (var i = 0; i < 3; i++) run.game.Tap(button, after: 60);
        // Original and copies share one id, so they are told apart by parent: the original still
        // lies on the copier, the copies do not.
        var copies = run.All("scene1photo1").Where(p => p.parentItem != copier).ToList();
        Assert.Equal(3, copies.Count);
        // Each copy carries the copier's archive index as its createParentIndex, which ties it to
        // its maker.
        Assert.All(copies, c => Assert.Equal(copier.archiveData!.index, c.archiveData!.createParentIndex));
        Assert.All(copies, c => Assert.Equal("scene_1_photo_1", Picture(c)));
        Assert.Equal(3, run.Played("sound_take_photo"));
        Assert.True(error.ActiveSelf);
        // All copies out: a tap anywhere on it says no.
        run.game.Tap(button, after: 5);
        run.game.Tap(new Vec2(copier.GetPosition().X - 0.4f, copier.GetPosition().Y + 0.5f), after: 5);
        Assert.Equal(2, run.Played("sound_error"));
        // The original and three copies make four; the two refused taps added none.
        Assert.Equal(4, run.All("scene1photo1").Count());
        run.host.Frames(60);
        run.LeaveAndReturn();
        copier = run.Find<CopyingMachineItem>("studio_copier");
        Assert.True(copier.model!.Find("Error")!.ActiveSelf);
        // One copy thrown away: the light goes out and the copier copies again.
        run.scene.RemoveItem(run.All("scene1photo1").First(p => p.parentItem != copier), true);
        run.host.Frames(2);
        Assert.False(copier.model.Find("Error")!.ActiveSelf);
        run.game.Tap(Centre(copier.btnConfrim!), after: 5);
        // One of the four was removed and one new copy made, so the count is four again.
        Assert.Equal(4, run.All("scene1photo1").Count());
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_copy_of_a_photo_shows_the_same_picture_and_the_copier_refuses_what_it_does_not_know()
    {
        using var run = new PlaceRun(3);
        var copier = run.Find<CopyingMachineItem>("studio_copier");
        var original = run.Find("scene1photo1");
        // The photo is detached before it is removed, so the copier starts this test with an empty
        // glass.
        copier.ReleaseAttachItem(original);
        run.scene.RemoveItem(original, true);
        run.host.Frames(2);
        var button = Centre(copier.btnConfrim!);
        // Nothing on the glass: no.
        copier.QuicklyTouch(run.TouchAt(button));
        Assert.Equal(1, run.Played("sound_error"));
        // Only a kind it does not copy (a dye bottle is not a photo): no.
        var dyes = run.All("salon_dye_pink").Count();
        var dye = run.Spawn("salon_dye_pink", new Vec2(copier.GetPosition().X, 3f));
        // The copier accepts the dye onto its glass. The refusal comes only when the button is
        // pressed.
        Assert.True(copier.AttachItem(dye, DepthType.Front, BaseItem.AttachType.Place, true));
        run.host.Frames(10); // a sound is not played twice at once
        copier.QuicklyTouch(run.TouchAt(button));
        Assert.Equal(2, run.Played("sound_error"));
        Assert.Equal(dyes + 1, run.All("salon_dye_pink").Count());
        // Each of these shows one of four pictures drawn when it is made; lying beside the dye, its copy shows the original's.
        for (var id = 1; id <= 4; id++)
        {
            var photo = (PhotoItem)run.Spawn("salon_photo", new Vec2(copier.GetPosition().X, 3f));
            // The picture drawn at creation is replaced by setting the number and running
            // InitPhoto again. A copy that drew its own picture would then not match reliably in
            // all four rounds.
            photo.photoId = id;
            photo.InitPhoto();
            Assert.True(copier.AttachItem(photo, DepthType.Front, BaseItem.AttachType.Place, true));
            copier.QuicklyTouch(run.TouchAt(button));
            // Single demands exactly one other photo, so it relies on the clean-up at the end of
            // the previous round.
            var copy = Assert.IsType<PhotoItem>(run.All("salon_photo").Single(p => p != photo));
            Assert.Equal((id, "photo_" + id), (copy.photoId, Picture(copy)));
            var saved = new JsonObject();
            copy.PackData(saved);
            Assert.Equal(id, (int)saved["33"]!);
            // Original and copy both go before the next round. Otherwise Single would find more
            // than one photo, and the copies would add up towards the copier's limit of three.
            copier.ReleaseAttachItem(photo);
            run.scene.RemoveItem(photo, true);
            run.scene.RemoveItem(copy, true);
            run.host.Frames(2);
        }
        // Still the two refusals from before the loop: none of the four copies played the error
        // sound.
        Assert.Equal(2, run.Played("sound_error"));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void The_television_freezes_on_a_tap_keeps_that_picture_over_a_reload_and_runs_on_at_the_next_tap()
    {
        using var run = new PlaceRun(3);
        var tv = run.Find<TVBItem>("studio_tv");
        var anim = tv.frameAnim!;
        Assert.True(anim.isPlaying);
        run.Look(tv);
        // Frames count from 0, so curFrame 3 is the fourth picture.
        run.game.Until(() => anim.curFrame == 3, "the fourth picture");
        run.Tap(tv);
        // The state is the frozen frame plus one, here 3 + 1 = 4, which leaves 0 to mean that the
        // television is running.
        Assert.Equal(4, tv.state);
        Assert.False(anim.isPlaying);
        run.host.Frames(90);
        Assert.Equal(3, anim.curFrame);
        var saved = new JsonObject();
        tv.PackData(saved);
        Assert.Equal(4, (int)saved["33"]!);
        run.LeaveAndReturn();
        tv = run.Find<TVBItem>("studio_tv");
        run.host.Frames(90);
        // The earlier anim belongs to the television from before the reload, so the new one's
        // frameAnim is read. After 90 frames it must still stand.
        Assert.Equal((4, false), (tv.state, tv.frameAnim!.isPlaying));
        Assert.Equal("studio_tv_pic_4", tv.Node.Find("Model/Light")!.Get<SpriteView>()!.Sprite!.Name);
        run.Look(tv);
        run.Tap(tv);
        Assert.Equal(0, tv.state);
        run.host.Frames(60);
        // Only a change from frame 3 is required, since which frame it has reached depends on the
        // animation's speed.
        Assert.NotEqual(3, tv.frameAnim.curFrame);
        // One sound for each of the two taps; restoring the frozen picture plays none.
        Assert.Equal(2, run.Played("sound_btn_1"));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }
}
