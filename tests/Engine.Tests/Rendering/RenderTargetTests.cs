/*
 * Follows one render target through its life: a second camera draws a small picture into it, the
 * pixels are read back, and the target is released. The picture has a different colour in each
 * pixel, and ExpectedBottomUp states the byte order that reading back must give.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Rendering;

public class RenderTargetTests
{
    // A 4 x 2 picture, rows from the top: every pixel different, so a flip or a mirror shows.
    static readonly Rgba32[] Picture =
    [
        new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255),
        new(0, 255, 255, 255), new(255, 0, 255, 255), new(10, 20, 30, 255), new(200, 100, 50, 255),
    ];

    /// <summary>
    /// Packs the picture as four bytes per pixel, top row first.
    /// </summary>
    static Texture PictureTexture()
    {
        var px = new byte[4 * 2 * 4];
        for (var i = 0; i < Picture.Length; i++)
        {
            px[i * 4] = Picture[i].R; px[i * 4 + 1] = Picture[i].G; px[i * 4 + 2] = Picture[i].B; px[i * 4 + 3] = 255;
        }
        return new Texture(4, 2, px, "picture");
    }

    /// <summary>
    /// Takes row 1 before row 0 and drops alpha: 8 pixels give 24 bytes, starting with 0, 255, 255.
    /// </summary>
    static byte[] ExpectedBottomUp()
    {
        var rgb = new List<byte>();
        foreach (var row in new[] { 1, 0 })
            for (var x = 0; x < 4; x++)
            {
                var c = Picture[row * 4 + x];
                rgb.AddRange([c.R, c.G, c.B]);
            }
        return rgb.ToArray();
    }

    [Fact]
    public void An_item_camera_draws_its_view_into_its_target_rows_bottom_up_and_never_draws_the_plane_that_shows_it()
    {
        using var host = HeadlessHost.Start();
        host.Engine.LoadingIndicator.Visible = false;
        new SceneNode("main") { LocalPosition = new Vec3(0, 0, -6) }.Add<Camera>();
        var picture = new SceneNode("picture").Add<SpriteView>();
        picture.Sprite = new Sprite("picture", PictureTexture(), new RectI(0, 0, 4, 2), new Vec2(0.5f, 0.5f), pixelsPerUnit: 1f);

        var target = new RenderTarget(4, 2, "view");
        var cam = new SceneNode("itemcam") { LocalPosition = new Vec3(0, 0, -1) }.Add<Camera>();
        // The view spans 4 x 2 units, so at one pixel per unit each texel lands on one target
        // pixel.
        cam.OrthoSize = 1f;
        cam.Target = target;
        // A camera with a target is not taken as the main camera.
        Assert.Equal("main", host.Engine.MainCamera!.Node.Name);

        // The plane showing the target stands in front of everything the camera sees.
        var plane = new SceneNode("plane") { LocalPosition = new Vec3(0, 0, -0.5f) }.Add<SpriteView>();
        // At 0.25 pixels per unit the single pixel is 4 units wide and would cover the picture if
        // the item camera drew it.
        plane.Sprite = new Sprite("blank", new Texture(1, 1, [0, 0, 0, 255], "blank"), new RectI(0, 0, 1, 1), new Vec2(0.5f, 0.5f), 0.25f);
        plane.Material.SetTexture(Material.MainTexProperty, target.Texture);

        host.Render();
        // The second pass runs with the target already filled; the result must not change and no
        // second target may appear.
        host.Render();
        Assert.Equal(ExpectedBottomUp(), target.ReadPixelsRgbBottomUp());
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "sprite" && c.Name.StartsWith("view:", StringComparison.Ordinal));
        Assert.Equal(1, host.Renderer.LiveTargets);

        // A texture made from those bytes holds the same picture.
        var copy = Texture.FromRgbBottomUp(4, 2, target.ReadPixelsRgbBottomUp())!;
        Assert.Equal(PictureTexture().Pixels, copy.Pixels);
        // A 4 x 2 picture needs 24 bytes; a wrong length gives null, not an exception.
        Assert.Null(Texture.FromRgbBottomUp(4, 2, new byte[5]));

        target.Release();
        // The renderer's count of live targets is checked after a further render.
        host.Render();
        Assert.Equal(0, host.Renderer.LiveTargets);
        Assert.DoesNotContain(host.Renderer.Calls, c => c.Kind == "target" || c.Name.StartsWith("view:", StringComparison.Ordinal));
    }
}
