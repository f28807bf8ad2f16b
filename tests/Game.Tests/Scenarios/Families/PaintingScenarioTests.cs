/*
 * Exercises the painting corner of map 2 through GameDriver, partly with simulated fingers and
 * partly by calling the board and brush with touch data directly. Strokes land in the board's
 * pixel buffer, three bytes per pixel, and a later frame uploads that buffer to the texture, so
 * tests look at the buffer at once and at the texture only after a frame. Painted and PixelAt read
 * the buffer, and Middle gives the world point that most strokes are aimed from. Saving is checked
 * both through a full restart and through PackData on a single board.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Data;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Painting;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The home's painting corner (board, colour brushes, paintbrush, eraser) in its place of the built content pack.</summary>
public class PaintingScenarioTests
{
    /// <summary>
    /// Counts pixels with at least one channel below 255. A blank board therefore gives 0, and pure
    /// white paint would not be counted.
    /// </summary>
    static int Painted(PaintBoardItem board)
    {
        var n = 0;
        for (var i = 0; i < board.pixels.Length; i += 3)
            if (board.pixels[i] != 255 || board.pixels[i + 1] != 255 || board.pixels[i + 2] != 255) n++;
        return n;
    }

    /// <summary>
    /// Turns a world point into the colour stored there. Rows lie one after another, so on a board
    /// 240 pixels wide, pixel (10, 2) starts at byte (10 + 2 * 240) * 3 = 1470. The point must lie
    /// on the board, as the index is not clamped here.
    /// </summary>
    static (byte, byte, byte) PixelAt(PaintBoardItem board, Vec2 world)
    {
        var uv = board.ToPixel(world);
        var i = ((int)uv.X + (int)uv.Y * board.texWidth) * 3;
        return (board.pixels[i], board.pixels[i + 1], board.pixels[i + 2]);
    }

    static Vec2 Middle(PaintBoardItem board) => new(board.model!.Position.X, board.model.Position.Y);

    [Theory]
    [InlineData(typeof(PaintBoardItem), "paint_board")]
    [InlineData(typeof(BrushItem), "paint_brush_blue")]
    [InlineData(typeof(PaintBrushItem), "paintbrush_big")]
    [InlineData(typeof(BoardEraserItem), "board_eraser")]
    public void Every_painting_kind_is_built_by_its_class(Type type, string id)
    {
        using var game = GameDriver.InPlace(2);
        Assert.IsType(type, game.Find(id));
        game.NoErrors();
    }

    [Fact]
    public void A_child_chooses_a_colour_paints_a_dot_and_a_stroke_a_second_finger_changes_nothing_and_the_picture_survives_a_restart()
    {
        using var game = GameDriver.InPlace(2);
        var board = game.Find<PaintBoardItem>();
        var blue = game.Find<BrushItem>("paint_brush_blue");
        var red = game.Find<BrushItem>("paint_brush_red");
        Assert.Equal(0, Painted(board));

        game.Tap(blue, after: 20);
        Assert.Equal(BrushItem.State.Up, blue.state);
        // The chosen brush stands 0.2 above its resting height, and choosing another one below
        // puts it back down.
        Assert.Equal(blue.originalY + 0.2f, blue.model!.LocalPosition.Y, 3);
        Assert.Equal(blue.paintColor, board.paintColor);
        game.Tap(red, after: 20);
        Assert.Equal(BrushItem.State.Default, blue.state);
        Assert.Equal(blue.originalY, blue.model.LocalPosition.Y, 3);
        Assert.Equal(BrushItem.State.Up, red.state);
        game.Tap(blue, after: 20);
        // Three choices, three sounds: blue, red, then blue again, which also leaves blue as the
        // colour for the strokes below.
        Assert.Equal(3, game.Played("sound_select_paint"));

        // A tap: one disc of 69 pixels in the brush's colour.
        var mid = Middle(board);
        game.Look(mid.X);
        game.Tap(mid, after: 2);
        // 69 is the number of whole-pixel offsets whose squared distance from the centre is under
        // 25, the same rule the clipping test below counts with.
        Assert.Equal(69, Painted(board));
        Assert.Equal((blue.paintColor.R, blue.paintColor.G, blue.paintColor.B), PixelAt(board, mid));
        // A value of -1 means that no finger holds the board, so the next press can take it.
        Assert.Equal(-1, board.clrFingerId);
        // Uploaded in the late step of the frame: the board's own texture shows the buffer.
        Assert.False(board.textureNeedsUpdate);
        // The texture has four bytes per pixel and its rows run the other way: with 170 rows,
        // buffer row 0 is texture row 169. The added 2 picks the blue channel.
        Assert.Equal(blue.paintColor.B, board.texture!.Pixels[((board.texHeight - 1 - (int)board.ToPixel(mid).Y) * board.texWidth + (int)board.ToPixel(mid).X) * 4 + 2]);

        // A drag: a continuous stroke from left to right, while a second finger on the board paints nothing.
        var from = mid + new Vec2(-0.8f, -0.5f);
        var to = mid + new Vec2(0.8f, -0.5f);
        game.Press(from);
        // Copied after the first finger's press, so its opening dot is included and any further
        // change must come from the second finger.
        var before = board.pixels.ToArray();
        game.Host.Touch(1, GameDriver.ToScreen(mid + new Vec2(0, 0.6f)));
        game.Frame();
        game.Host.Release(1, GameDriver.ToScreen(mid + new Vec2(0, 0.6f)));
        game.Frame();
        Assert.Equal(before, board.pixels);
        game.MoveTo(to, 12);
        game.Release(settle: 2);
        // Twelve moves over 1.6 units are about 0.13 apart, while these samples are 0.04 apart.
        // They also fall between the move points, so separate dots with gaps would fail.
        for (var x = from.X; x <= to.X; x += 0.04f)
            Assert.Equal((blue.paintColor.R, blue.paintColor.G, blue.paintColor.B), PixelAt(board, new Vec2(x, from.Y)));
        Assert.Equal((255, 255, 255), PixelAt(board, mid + new Vec2(0, 0.6f)));
        // ToArray takes a copy, so later changes to the buffer cannot alter what the restored
        // board is compared with.
        var picture = board.pixels.ToArray();

        game.Leave();
        game.Restart();
        game.Enter(2);
        board = game.Find<PaintBoardItem>();
        Assert.Equal(picture, board.pixels);
        // The blue variable still refers to the brush from before the restart; only its colour is
        // used here, while the states below come from brushes looked up afresh.
        Assert.Equal(blue.paintColor, board.paintColor);
        Assert.Equal(BrushItem.State.Up, game.Find<BrushItem>("paint_brush_blue").state);
        Assert.Equal(BrushItem.State.Default, game.Find<BrushItem>("paint_brush_red").state);
        game.NoErrors();
    }

    [Fact]
    public void Strokes_at_the_edges_are_clipped_and_the_eraser_wipes_its_own_size_back_to_white()
    {
        using var game = GameDriver.InPlace(2);
        var board = game.Find<PaintBoardItem>();
        var touch = new TouchEventData(0);
        var black = new Rgba32(0, 0, 0, 255);
        // Left of and below the board: held at pixel 0, the disc clipped to its quarter inside.
        touch.curPos = Middle(board) - new Vec2(5, 5);
        board.PaintDown(touch, black);
        board.PaintUp(touch, black);
        // Counts the part of the disc with both offsets at 0 or above. For tx from 0 to 4 that is
        // 5, 5, 5, 4 and 3 pixels, 22 in all.
        Assert.Equal(Enumerable.Range(-5, 10).Sum(ty => Enumerable.Range(-5, 10).Count(tx => tx >= 0 && ty >= 0 && tx * tx + ty * ty < 25)), Painted(board));
        // Beyond the top right: held at the far edge.
        touch.curPos = Middle(board) + new Vec2(5, 5);
        board.PaintDown(touch, black);
        board.PaintUp(touch, black);
        // The last pixel of the last row, where a finger beyond the top right corner is held.
        // Black paint leaves its red byte at 0.
        Assert.Equal(0, board.pixels[(board.texWidth - 1 + (board.texHeight - 1) * board.texWidth) * 3]);

        // With the whole board black first, the pixels that Painted no longer counts are exactly
        // those turned white by the eraser.
        board.DrawRect(Vec2.Zero, new Vec2(board.texWidth, board.texHeight), black);
        var eraser = game.Find<BoardEraserItem>();
        Assert.Equal((0.9f, 0.46f), (eraser.width, eraser.height));
        var mid = Middle(board);
        game.Drag(eraser, [mid, mid + new Vec2(0.2f, 0)], steps: 4, settle: 2);
        var wiped = Painted(board);
        Assert.True(board.texWidth * board.texHeight - wiped >= 90 * 40, "the eraser wiped " + (board.texWidth * board.texHeight - wiped));
        // The eraser is 0.46 high, so it reaches 0.23 above and below its path: 0.2 up is wiped,
        // and 0.3 down stays black.
        Assert.Equal((255, 255, 255), PixelAt(board, mid + new Vec2(0.1f, 0.2f)));
        Assert.Equal((0, 0, 0), PixelAt(board, mid - new Vec2(0, 0.3f)));
        game.NoErrors();
    }

    [Fact]
    public void Boards_have_pictures_of_their_own_and_a_paintbrush_over_two_boards_paints_only_the_front_one()
    {
        using var game = GameDriver.InPlace(2);
        var first = game.Find<PaintBoardItem>();
        var second = (PaintBoardItem)game.Spawn("paint_board", new Vec2(first.GetPosition().X + 0.5f, first.GetPosition().Y));
        Assert.NotSame(first.texture, second.texture);
        // The new board needs its place in the depth order before BoardAt is asked which of the
        // two is in front.
        second.depthSystem?.SortBaseNode();
        var front = PaintBrushItem.BoardAt(Middle(first) + new Vec2(0.5f, 0))!;
        var back = front == first ? second : first;

        var brush = game.Find<PaintBrushItem>();
        // Half a unit towards the other board, whichever one is in front, so the stroke starts
        // where both overlap and the back board could wrongly receive paint.
        var at = Middle(front) + new Vec2(front == first ? 0.5f : -0.5f, 0);
        var touch = new TouchEventData(0) { curPos = at };
        brush.TouchDown(touch);
        touch.curPos += new Vec2(0.3f, 0);
        brush.TouchMove(touch);
        brush.TouchUp(touch);
        // One dot is 69 pixels, so a larger count shows that the move added paint to the dot from
        // the press.
        Assert.True(Painted(front) > 69);
        Assert.Equal(0, Painted(back));
        Assert.Equal(-1, back.clrFingerId);
        Assert.Equal(-1, front.clrFingerId);
        Assert.Equal((0xff, 0x5c, 0x93), PixelAt(front, at));
        var version = front.texture!.Version;
        game.Frame();
        Assert.False(front.textureNeedsUpdate);
        // Down, move and up came without a frame between them, and together they cost a single
        // texture upload.
        Assert.Equal(version + 1, front.texture.Version);
        Assert.Equal(0, back.texture!.Version);
    }

    public static TheoryData<string> DamagedPictures()
    {
        // A valid picture of 240 x 170 pixels, 122,400 bytes before compression. Cutting its text
        // in half damages the stream while the beginning still looks right.
        var good = Compressor.CompressToString(Enumerable.Repeat((byte)7, 240 * 170 * 3).ToArray());
        return new TheoryData<string>
        {
            good[..(good.Length / 2)],                                 // cut off
            Compressor.CompressToString(new byte[100 * 100 * 3]),      // another size
            Compressor.CompressToString(new byte[100 << 20]),          // inflates to 100 MB
            "not a picture at all",
        };
    }

    [Theory]
    [MemberData(nameof(DamagedPictures))]
    public void A_damaged_picture_gives_a_white_board_and_is_kept_in_the_record_until_the_board_is_painted(string text)
    {
        using var game = GameDriver.InPlace(2);
        var kind = game.Scene.model.GetItemData("paint_board")!;
        var record = BaseItem.CreateBasicData(kind, 0, 56, 1.2f, false);
        record.pixels = text;
        // Only log lines written after this mark are examined, so earlier output of the place
        // cannot satisfy or spoil the check.
        var mark = game.LogMark;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var board = (PaintBoardItem)game.Scene.InitItem(record, false)!;
        // The limit is 8 MB. One case inflates to 100 MB, so a loader that unpacks everything
        // before checking the size fails here, even if it then rejects the picture.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 8 << 20, "loading the board took " + (GC.GetAllocatedBytesForCurrentThread() - allocated) + " bytes");
        Assert.Equal(0, Painted(board));
        Assert.Single(game.Log.All.Skip(mark), l => l.Contains("画板图片无法读取"));
        var obj = new JsonObject();
        board.PackData(obj);
        // Saving an unpainted board writes the unreadable text back unchanged under key 61, so
        // loading and saving do not destroy the record.
        Assert.Equal(text, (string?)obj["61"]);

        var touch = new TouchEventData(0) { curPos = Middle(board) };
        board.PaintDown(touch, new Rgba32(1, 2, 3, 255));
        board.PaintUp(touch, new Rgba32(1, 2, 3, 255));
        board.PackData(obj);
        // Once painted, the board saves its own pixels in place of the damaged text, and decoding
        // them must give back the same buffer.
        Assert.Equal(board.pixels, PaintBoardItem.DecodePicture((string?)obj["61"], board.texWidth, board.texHeight));
        game.NoErrors();
    }
}
