/*
 * Plays the salon's cameras, copier, video camera and screen in place 3, and checks the pictures
 * down to their bytes. Some tests tap the devices as a player would; others feed damaged records
 * to the scene or call ImageDataItem.DecodePixels directly to test what loading refuses. Tests
 * that look at drawn pictures switch RenderFrames on before anything is filmed. Reload replaces
 * the scene's objects, so items are fetched again afterwards, by their saved index where several
 * are alike.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Data;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The salon's photo corner (cameras, copier, video camera and screen) in its place of the built content pack.</summary>
public class PhotoScenarioTests
{
    static DeviceVisit Enter(int mapId) => DeviceVisit.Enter(mapId);

    [Fact]
    public void A_photo_holds_what_the_camera_saw_survives_a_reload_byte_for_byte_and_a_copy_shows_it_too()
    {
        using var play = Enter(3);
        // Frames have to be drawn for real here, because the photo's bytes are compared with what
        // stands before the camera.
        play.Host.RenderFrames = true;
        var camera = play.One<CameraDItem>();
        // An asymmetric test picture, 3 x 2 texels, filling the camera's view in front of everything.
        Rgba32[] texels = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255), new(0, 255, 255, 255), new(255, 0, 255, 255)];
        var px = texels.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray();
        var view = camera.myCamera!;
        var picture = new SceneNode("test picture") { Position = view.Node.Position - new Vec3(0, 0, 0.01f) }.Add<SpriteView>();
        // The last argument is texels per unit: 3 texels over the view's full width of 2 x
        // cameraHalfW. With a half width of 1.5 that is 1 texel per unit, so the picture is 3
        // units wide and fills the view exactly.
        picture.Sprite = new Sprite("test", new Texture(3, 2, px, "test"), new RectI(0, 0, 3, 2), new Vec2(0.5f, 0.5f), 3f / (2f * camera.cameraHalfW));
        picture.SortingOrder = 100;

        play.Tap(Shutter(camera));
        var photo = play.One<ImageDataItem>();
        Assert.Equal(1, play.Played("sound_take_photo"));
        // A photo keeps three bytes a pixel without alpha, so 150 x 100 pixels make 45000 bytes.
        var expected = new byte[150 * 100 * 3];
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 150; x++)
            {
                // Each texel covers 50 x 50 pixels. At x 149, y 0 the index is 3 + 2 = 5, the last
                // texel; at x 0, y 50 it is 0, the first. Six different colours make a flipped or
                // mirrored photo fail.
                var c = texels[(y < 50 ? 3 : 0) + x / 50]; // bottom rows first: the picture's lower texel row
                expected[(y * 150 + x) * 3] = c.R; expected[(y * 150 + x) * 3 + 1] = c.G; expected[(y * 150 + x) * 3 + 2] = c.B;
            }
        Assert.Equal(expected, photo.pixels);
        Assert.Equal(camera.archiveData!.index, photo.archiveData!.createParentIndex);

        // Onto the copier: the copy shows the same picture.
        var copier = play.One<CopyingMachineBItem>();
        // The photo has to lie on the copier before the tap, which then makes exactly one further
        // photo.
        Assert.True(copier.AttachItem(photo, DepthType.Front, BaseItem.AttachType.Place, true));
        play.Tap(DeviceVisit.Centre(copier) - new Vec2(0, 0.5f));
        var copy = play.All<ImageDataItem>().Single(p => p != photo);
        Assert.Equal(expected, copy.pixels);

        var index = photo.archiveData.index;
        // The test picture is removed before the reload, so the photo's content can come only from
        // the saved bytes.
        World.DestroyImmediate(picture.Node);
        play.Reload();
        var back = play.Scene.items.OfType<ImageDataItem>().Single(p => p.archiveData!.index == index);
        Assert.Equal(expected, back.pixels);
        Assert.Equal((150, 100), (back.texWidth, back.texHeight));
        // Both the original and the copy must come back with the full picture, not just the one
        // found by its index.
        Assert.Equal(2, play.All<ImageDataItem>().Count(p => p.pixels != null && p.pixels.SequenceEqual(expected)));
        play.NoErrors();
    }

    /// <summary>
    /// Gives the point to tap for taking a photo. The collider's offset is added because the area
    /// that takes the touch need not be centred on the button's node.
    /// </summary>
    static Vec2 Shutter(CameraDItem camera)
    {
        var c = camera.btnTakePhoto!.Get<Engine.Physics.BoxCollider>()!;
        var p = camera.btnTakePhoto.Position;
        return new Vec2(p.X + c.Offset.X, p.Y + c.Offset.Y);
    }

    [Fact]
    public void The_shutter_prints_up_to_its_limit_and_a_tap_on_the_body_prints_nothing()
    {
        using var play = Enter(3);
        var camera = play.One<CameraDItem>();
        play.Tap(DeviceVisit.Centre(camera) - new Vec2(0, 0.8f));
        Assert.Empty(play.All<ImageDataItem>());
        // The limit is three photos, so the fourth tap adds none and plays the error sound once.
        // The frames between taps let each print finish.
        for (var i = 0; i < 4; i++)
        {
            play.Tap(Shutter(camera));
            play.Host.Frames(40);
        }
        Assert.Equal(3, play.All<ImageDataItem>().Count);
        Assert.Equal(1, play.Played("sound_error"));
        // Removing a photo makes room for another: the next tap brings the number back to three
        // and the error count stays at 1.
        play.Scene.RemoveItem(play.All<ImageDataItem>()[0], true);
        play.Host.Frame();
        play.Tap(Shutter(camera));
        Assert.Equal(3, play.All<ImageDataItem>().Count);
        Assert.Equal(1, play.Played("sound_error"));
    }

    [Theory]
    [InlineData("not base64 at all!", 150, 100)]
    [InlineData("H4sIAAAAAAAAAwMAAAAAAAAAAAA=", 150, 100)] // a good stream of nothing: wrong length
    [InlineData(null, 5000, 2)]
    [InlineData(null, 0, 100)]
    [InlineData(null, 150, 100)] // a truncated stream
    public void A_damaged_picture_loads_as_a_blank_photo_and_is_written_back_as_it_was(string? text, int w, int h)
    {
        // A null text is built here. For 150 x 100 it is a stream of the right 45000 bytes cut to
        // 40 characters. Otherwise it is a whole stream of 30000 bytes, which is exactly 5000 x 2
        // x 3, so in that case the length is right and only the dimensions can be refused.
        text ??= w == 150 && h == 100 ? Compressor.CompressToString(new byte[45000])[..40] : Compressor.CompressToString(new byte[30000]);
        using var play = Enter(3);
        var kind = play.Scene.model.GetItemData("photo_print")!;
        var record = BaseItem.CreateBasicData(kind, 0, 30, 1.2f, false);
        record.pixels = text;
        record.intParam1 = w;
        record.intParam2 = h;
        var photo = (ImageDataItem)play.Scene.InitItem(record, false)!;
        Assert.Null(photo.texture);
        Assert.Null(photo.pixels);
        Assert.Equal("photo_print_blank", photo.spriteRender!.Sprite!.Name);
        var obj = new JsonObject();
        photo.PackData(obj);
        // The text goes back into the save unchanged although it could not be decoded, so loading
        // and saving a damaged photo loses nothing of the record.
        Assert.Equal(text, (string?)obj["61"]);
        Assert.Equal(w, (int)obj["59"]!);
    }

    [Fact]
    public void A_picture_that_inflates_past_its_size_is_refused_and_a_blank_photo_saves_no_pixels()
    {
        // 64 MB of zeros packs into a few dozen kilobytes; the reader stops one byte past 150 x 100 x 3.
        var bomb = Compressor.CompressToString(new byte[64 << 20]);
        Assert.Null(ImageDataItem.DecodePixels(bomb, 150, 100));
        // 4097 x 4097 x 3 is 50356227 bytes, still fewer than the 67108864 in the stream, so this
        // size is refused too.
        Assert.Null(ImageDataItem.DecodePixels(bomb, 4097, 4097));
        var good = new byte[2 * 2 * 3];
        // One byte differs from zero, so the round trip proves that content is kept and not only
        // the length of 12.
        good[5] = 9;
        Assert.Equal(good, ImageDataItem.DecodePixels(Compressor.CompressToString(good), 2, 2));

        using var play = Enter(3);
        var blank = (ImageDataItem)play.Scene.CreateItem("photo_print", new Vec2(30, 2), 0)!;
        var obj = new JsonObject();
        blank.PackData(obj);
        Assert.False(obj.ContainsKey("61"));
    }

    [Fact]
    public void The_video_camera_slides_on_its_rail_switches_its_screen_and_comes_back_where_it_was()
    {
        using var play = Enter(3);
        play.Host.RenderFrames = true;
        var vidicon = play.One<VidiconItem>();
        var screen = play.One<VidiconDisplayerItem>();
        // Same compares references: the screen shows the very texture the camera draws into, so no
        // copying is needed to keep it up to date.
        Assert.Same(vidicon.texture!.Texture, screen.Model().Find("Plane")!.Get<SpriteView>()!.Material.MainTexture);
        Assert.True(screen.isOpen);
        play.Host.Frames(2);
        Assert.True(vidicon.texture.FramesDrawn > 0);

        // One tap closes the camera, and the screen must follow without being touched itself.
        play.Tap(vidicon);
        Assert.Equal(VidiconItem.State.Close, vidicon.state);
        Assert.False(screen.isOpen);
        Assert.False(vidicon.plane!.ActiveSelf);

        var touch = new TouchEventData(0) { curPos = new Vec2(vidicon.GetPosition().X, 2) };
        vidicon.TouchDown(touch);
        // Ten units is farther than the rail reaches, so the camera has to stop at maxX instead of
        // following the finger.
        touch.curPos += new Vec2(10, 0);
        vidicon.TouchMove(touch);
        Assert.Equal(vidicon.maxX, vidicon.GetPosition().X);
        // A quick release would count as a tap and switch the camera again, which would spoil the
        // closed state checked after the reload.
        play.Host.Frames(20); // held, not tapped
        vidicon.TouchUp(touch);

        var renderer = play.Host.Renderer;
        // One picture for each camera of the place that films: the photo camera, this one and the salon's rail camera.
        var filming = play.All<CameraDItem>().Count + play.All<VidiconItem>().Count + play.All<CameraCItem>().Count;
        Assert.Equal(3, filming);
        Assert.Equal(filming, renderer.LiveTargets);
        play.Reload();
        vidicon = play.One<VidiconItem>();
        // The drag left the camera at the end of its rail, so this is the saved position and not
        // the one it started from.
        Assert.Equal(35.6f, vidicon.GetPosition().X, 3);
        Assert.Equal(VidiconItem.State.Close, vidicon.state);
        Assert.False(play.One<VidiconDisplayerItem>().isOpen);
        // The old visit's pictures were freed with their cameras: only this visit's are alive.
        play.Host.Frames(2);
        Assert.Equal(filming, renderer.LiveTargets);
        // Once the place is left, no camera remains to film, so after two frames no render target
        // may be alive.
        play.Leave();
        play.Host.Frames(2);
        Assert.Equal(0, renderer.LiveTargets);
    }
}
