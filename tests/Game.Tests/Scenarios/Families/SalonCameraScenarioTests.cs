/*
 * Checks two cameras that print pictures as new items: one slides on a rail and copies its live
 * preview pixel by pixel, the other prints one of a few ready-made pictures. Each print is matched
 * across a reload by its archive index, because the objects themselves are looked up anew. Both
 * cameras are pushed past their limit of three prints, where the rail camera plays an error sound
 * and the tripod camera stays silent. Removing the rail camera must also release the texture it
 * renders into.
 */
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The salon's further cameras and their photos (place 3), built by the factory from the real pack.</summary>
public class SalonCameraScenarioTests
{
    [Fact]
    public void The_rail_camera_stops_at_the_end_of_its_rail_and_prints_its_preview_onto_a_photo_that_keeps_it()
    {
        using var run = new PlaceRun(3);
        var cam = run.Find<CameraCItem>("salon_railcam");
        Assert.True(cam.canMove);
        // The camera draws into the very texture that the item holds, so reading that texture
        // gives the preview as shown.
        Assert.Same(cam.texture, cam.myCamera!.Target);
        Assert.Equal((120, 80), (cam.texture!.Width, cam.texture.Height));
        // A rail from 2 to 8, the finger dragged 10 to the right.
        (cam.minX, cam.maxX) = (2f, 8f);
        // Starting at 5, a drag of 10 would reach 15; the rail's end holds the camera at 8.
        cam.SetPositionX(5f);
        var from = new Vec2(5f, 2f);
        cam.TouchDown(run.TouchAt(from));
        cam.TouchMove(run.TouchAt(from + new Vec2(10f, 0f)));
        Assert.Equal(8f, cam.GetPosition().X, 4);
        run.host.Frames(30);
        cam.TouchUp(run.TouchAt(from + new Vec2(10f, 0f)));
        (cam.minX, cam.maxX) = (89.5f, 95.5f);
        cam.SetPositionX(93f);
        // The camera has just been moved, so a few frames are needed for the texture to show the
        // new view before it is read.
        run.host.Frames(3);
        // Read before printing, so the photo is compared with an independent copy of the preview
        // and not with its own pixels.
        var preview = cam.texture.ReadPixelsRgbBottomUp();
        var print = Assert.IsType<ImageDataItem>(cam.Print());
        Assert.Equal((120, 80), (print.texWidth, print.texHeight));
        Assert.Equal(preview, print.pixels);
        Assert.Equal(1, run.Played("sound_take_photo"));
        run.host.Frames(120);
        // The index is the link between the photo before and after the reload, so it has to be
        // taken before leaving.
        var index = print.archiveData!.index;
        run.LeaveAndReturn();
        var back = run.scene.items.OfType<ImageDataItem>().Single(i => i.archiveData!.index == index);
        Assert.Equal(preview, back.pixels);
        // Its prints count across the reload: three alive, the fourth tap says no.
        cam = run.Find<CameraCItem>("salon_railcam");
        // The one print made before the reload is still counted. Two more make three, so the next
        // call returns null and plays the error sound once.
        Assert.Single(cam.archiveData!.createIndexs);
        Assert.NotNull(cam.Print());
        Assert.NotNull(cam.Print());
        Assert.Null(cam.Print());
        Assert.Equal(1, run.Played("sound_error"));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void The_rail_camera_frees_its_picture_when_it_goes()
    {
        using var run = new PlaceRun(3);
        var cam = run.Find<CameraCItem>("salon_railcam");
        // The texture and its camera are kept in locals because they are examined after the item
        // that owned them has been removed.
        var texture = cam.texture!;
        var camera = cam.myCamera!;
        run.scene.RemoveItem(cam, true);
        run.host.Frames(2);
        Assert.True(texture.IsReleased);
        Assert.Null(camera.Target);
    }

    [Fact]
    public void The_tripod_camera_prints_a_photo_at_its_shutter_that_keeps_its_picture_over_a_reload()
    {
        using var run = new PlaceRun(3);
        var cam = run.Find<CameraItem>("salon_snapcam");
        // A tap off the shutter prints nothing.
        cam.QuicklyTouch(run.TouchAt(new Vec2(cam.GetPosition().X, cam.GetPosition().Y + 0.3f)));
        Assert.Empty(run.All("salon_photo"));
        // The shutter is its own collider on the camera's moving part; only a touch inside it
        // prints.
        var shutter = cam.cameraTrans!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        // A child's tap on the shutter, then three more straight to the camera.
        run.Look(cam);
        run.game.Tap(shutter, after: 5);
        Assert.Single(run.All("salon_photo"));
        // Together with the tap before, this makes four touches on the shutter but only three
        // photos. The fourth is refused without the error sound, unlike on the rail camera.
        for (var i = 0; i < 3; i++) cam.QuicklyTouch(run.TouchAt(shutter));
        var photos = run.All("salon_photo").Cast<PhotoItem>().ToList();
        Assert.Equal(3, photos.Count);
        Assert.True(run.Played("sound_take_photo") >= 1);
        Assert.Equal(0, run.Played("sound_error"));
        foreach (var p in photos)
        {
            // The picture is one of four, and the sprite must match the id: id 3 shows "photo_3".
            Assert.InRange(p.photoId, 1, 4);
            Assert.Equal("photo_" + p.photoId, p.model!.Get<SpriteView>()!.Sprite!.Name);
        }
        run.host.Frames(120);
        // Remembers each photo's picture under its archive index, so that every reloaded photo is
        // compared with its own former self, whatever order they come back in.
        var ids = photos.ToDictionary(p => p.archiveData!.index, p => p.photoId);
        run.LeaveAndReturn();
        foreach (var p in run.All("salon_photo").Cast<PhotoItem>())
        {
            Assert.Equal(ids[p.archiveData!.index], p.photoId);
            Assert.Equal("photo_" + p.photoId, p.model!.Get<SpriteView>()!.Sprite!.Name);
        }
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }
}
