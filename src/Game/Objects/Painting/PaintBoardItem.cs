using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Painting;

/// <summary>
/// A paint board: its picture is an RGB buffer (rows from the bottom) painted with the finger or a paintbrush, wiped
/// with the eraser and saved gzip-compressed as Base64 under "61". Each board draws from a texture of its own, which
/// takes the buffer at most once a frame.
/// </summary>
public class PaintBoardItem : BaseItem, IPaintBoardItem
{
    public Texture? texture;
    public int texWidth;
    public int texHeight;
    public byte[] pixels = [];
    public float scaleX = 1f;
    public float scaleY = 1f;
    public int boardWidth;
    public int boardHeight;
    public float boardX;
    public float boardY;
    public int brushSize = 5;
    public int clrFingerId = -1;
    public Rgba32 paintColor { get; set; }
    public Vec2 oldUV;
    public Vec2 curUV;
    public bool textureNeedsUpdate;
    /// <summary>A saved picture that could not be used; written back unchanged until the board is painted on.</summary>
    public string? unreadPicture;

    static readonly Rgba32 White = new(255, 255, 255, 0);

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var view = model?.Get<SpriteView>();
        var source = view?.Sprite;
        if (view != null && source != null)
        {
            texWidth = source.Rect.Width;
            texHeight = source.Rect.Height;
            // Boards of one kind share the model's atlas: each draws from a copy of its own.
            texture = new Texture(texWidth, texHeight, CopyRegion(source), "paint_board_" + data.index) { KeepPixels = true };
            view.Sprite = new Sprite(texture.Name, texture, new RectI(0, 0, texWidth, texHeight), source.Pivot, source.PixelsPerUnit);
        }
        if (model != null)
        {
            scaleX = model.LocalScale.X;
            scaleY = model.LocalScale.Y;
        }
        boardWidth = (int)(scaleX * texWidth);
        boardHeight = (int)(scaleY * texHeight);
        boardX = boardWidth / 100f;
        boardY = boardHeight / 100f;

        var decoded = DecodePicture(data.pixels, texWidth, texHeight);
        if (decoded != null)
        {
            pixels = decoded;
            textureNeedsUpdate = true;
            UpdateTexture();
        }
        else
        {
            pixels = new byte[texWidth * texHeight * 3];
            Array.Fill(pixels, (byte)255);
            if (!string.IsNullOrEmpty(data.pixels))
            {
                unreadPicture = data.pixels;
                Trace.LogWarning("画板图片无法读取，改为白板：" + data.index + " " + texWidth + "x" + texHeight);
            }
        }
        paintColor = data.color;
    }

    /// <summary>
    /// The saved picture when it is exactly a picture of <paramref name="width"/> x <paramref name="height"/>; null for
    /// nothing saved, bad Base64 or gzip, or another size. Inflating stops one byte past the picture's size.
    /// </summary>
    public static byte[]? DecodePicture(string? text, int width, int height)
    {
        if (string.IsNullOrEmpty(text) || width <= 0 || height <= 0) return null;
        var expected = width * height * 3;
        if (!Compressor.TryUncompressToBytes(text, expected + 1, out var bytes) || bytes == null || bytes.Length != expected) return null;
        return bytes;
    }

    static byte[] CopyRegion(Sprite source)
    {
        var w = source.Rect.Width;
        var h = source.Rect.Height;
        var copy = new byte[w * h * 4];
        var atlas = source.Texture;
        if (!atlas.HasPixels)
        {
            Array.Fill(copy, (byte)255);
            return copy;
        }
        var src = atlas.PixelData;
        for (var y = 0; y < h; y++)
            src.Slice(((source.Rect.Y + y) * atlas.Width + source.Rect.X) * 4, w * 4).CopyTo(copy.AsSpan(y * w * 4, w * 4));
        return copy;
    }

    /// <summary>Only uploads the picture; the board is never moved by the framework.</summary>
    protected override void OnLateFrame() => UpdateTexture();

    public override void TouchDown(TouchEventData touchEventData) => PaintDown(touchEventData, paintColor);

    public override void TouchMove(TouchEventData touchEventData) => PaintMove(touchEventData, paintColor);

    public override void TouchUp(TouchEventData touchEventData) => PaintUp(touchEventData, paintColor);

    public void PaintDown(TouchEventData touchEventData, Rgba32 color)
    {
        if (clrFingerId >= 0) return;
        clrFingerId = touchEventData.fingerId;
        curUV = ToPixel(touchEventData.curPos);
        oldUV = curUV;
        Paint(curUV, curUV, color);
    }

    public void PaintMove(TouchEventData touchEventData, Rgba32 color)
    {
        if (touchEventData.fingerId != clrFingerId) return;
        Paint(touchEventData, color);
    }

    public void PaintUp(TouchEventData touchEventData, Rgba32 color)
    {
        if (touchEventData.fingerId != clrFingerId) return;
        clrFingerId = -1;
        Paint(touchEventData, color);
    }

    public void Paint(TouchEventData touchEventData, Rgba32 color)
    {
        oldUV = curUV;
        curUV = ToPixel(touchEventData.curPos);
        Paint(oldUV, curUV, color);
    }

    public void Paint(Vec2 startPoint, Vec2 endPoint, Rgba32 color)
    {
        if (Vec2.Distance(startPoint, endPoint) > brushSize) DrawLine(startPoint, endPoint, color);
        else DrawCircle((int)endPoint.X, (int)endPoint.Y, color);
        Changed();
    }

    /// <summary>Wipes the rectangle between two world points to white.</summary>
    public void Eraser(Vec2 startPoint, Vec2 endPoint)
    {
        DrawRect(ToPixel(startPoint), ToPixel(endPoint), White);
        Changed();
    }

    void Changed()
    {
        textureNeedsUpdate = true;
        unreadPicture = null;
    }

    /// <summary>The clamped pixel point of a world point.</summary>
    public Vec2 ToPixel(Vec2 world)
    {
        var at = model?.Position ?? Node.Position;
        var u = (int)((world.X - at.X + boardX / 2f) * 100f / scaleX);
        var v = (int)((world.Y - at.Y + boardY / 2f) * 100f / scaleY);
        return new Vec2(CheckPixelX(u), CheckPixelY(v));
    }

    public int CheckPixelX(int x) => Math.Clamp(x, 0, texWidth);

    public int CheckPixelY(int y) => Math.Clamp(y, 0, texHeight);

    public void DrawRect(Vec2 start, Vec2 end, Rgba32 color)
    {
        int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
        if (x0 >= x1 || y0 >= y1) return;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                SetPixel(x, y, color);
    }

    /// <summary>Discs stamped on every third point of a Bresenham line.</summary>
    public void DrawLine(Vec2 start, Vec2 end, Rgba32 color)
    {
        int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
        int dx = Math.Abs(x1 - x0), dy = Math.Abs(y1 - y0);
        var sx = x0 < x1 ? 1 : -1;
        var sy = y0 < y1 ? 1 : -1;
        var err = dx - dy;
        var minDistance = brushSize / 2;
        var pixelCount = 0;
        var loopDraw = true;
        while (loopDraw)
        {
            pixelCount++;
            if (pixelCount > minDistance)
            {
                pixelCount = 0;
                DrawCircle(x0, y0, color);
            }
            if (x0 == x1 && y0 == y1) loopDraw = false;
            var e2 = 2 * err;
            if (e2 > -dy)
            {
                err -= dy;
                x0 += sx;
            }
            if (e2 < dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>The brush disc: the offsets -5..4 each way with tx² + ty² under the brush size squared (69 pixels).</summary>
    public void DrawCircle(int x, int y, Rgba32 color)
    {
        var r2 = brushSize * brushSize;
        for (var ty = -brushSize; ty < brushSize; ty++)
            for (var tx = -brushSize; tx < brushSize; tx++)
                if (tx * tx + ty * ty < r2) SetPixel(x + tx, y + ty, color);
    }

    void SetPixel(int x, int y, Rgba32 color)
    {
        if (x < 0 || y < 0 || x >= texWidth || y >= texHeight) return;
        var pixel = (x + y * texWidth) * 3;
        pixels[pixel] = color.R;
        pixels[pixel + 1] = color.G;
        pixels[pixel + 2] = color.B;
    }

    public void UpdateTexture()
    {
        if (!textureNeedsUpdate) return;
        textureNeedsUpdate = false;
        if (texture != null && pixels.Length == texWidth * texHeight * 3) texture.SetPixelsRgbBottomUp(pixels);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.PIXELS] = unreadPicture ?? Compressor.CompressToString(pixels);
        obj[A.COLOR_R] = R.Int(paintColor.R);
        obj[A.COLOR_G] = R.Int(paintColor.G);
        obj[A.COLOR_B] = R.Int(paintColor.B);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        texture?.Release();
    }
}
