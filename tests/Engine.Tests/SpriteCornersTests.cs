using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests;

public class SpriteCornersTests
{
    // A 4x2 sprite at 1 px per unit with its pivot a quarter in: local x from -1 to 3, y from -1 to 1.
    [Theory]
    [InlineData(false, false, -1f, -1f, 3f, 1f)]
    [InlineData(true, false, 1f, -1f, -3f, 1f)]
    [InlineData(false, true, -1f, 1f, 3f, -1f)]
    [InlineData(true, true, 1f, 1f, -3f, -1f)]
    public void FlipMirrorsThePictureAroundThePivot(bool flipX, bool flipY, float llX, float llY, float urX, float urY)
    {
        using var host = HeadlessHost.Start();
        var texture = new Texture(4, 2, name: "t");
        var view = new SceneNode("s").Add<SpriteView>();
        view.Sprite = new Sprite("s", texture, new RectI(0, 0, 4, 2), new Vec2(0.25f, 0.5f), 1f);
        view.FlipX = flipX;
        view.FlipY = flipY;
        Span<Vec2> corners = stackalloc Vec2[4];
        view.Corners(corners);
        // Corner 0 carries the source's lower-left texel, corner 2 its upper-right one.
        Assert.Equal(new Vec2(llX, llY), corners[0]);
        Assert.Equal(new Vec2(urX, urY), corners[2]);
        Assert.Equal(new RectF(Math.Min(llX, urX), Math.Min(llY, urY), 4f, 2f), view.WorldBounds);
    }
}
