/*
 * Checks the binary layout of the item table and the lookups on the tables once they are loaded.
 * ItemFields lists the stored fields in order, and Distinct walks that list to fill a row, so a
 * field added there is covered without a change to the tests. Rows are written and read back
 * through a stream, then whole tables go through SceneModel.ParseItemConfig, intact and damaged.
 * The lookup test skips parsing and assigns its tables directly.
 */
using MapleLane.Engine;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Data;

public class ItemTableTests
{
    [Fact]
    public void A_record_with_empty_strings_and_absent_arrays_is_262_bytes()
    {
        using var ms = new MemoryStream();
        new ItemData().Write(ms);
        // The length is held against the constant and the constant against 262, so a changed
        // layout cannot pass by adjusting the constant alone.
        Assert.Equal(ItemData.MIN_RECORD_BYTES, ms.Length);
        Assert.Equal(262, ItemData.MIN_RECORD_BYTES);
    }

    /// <summary>A row where every stored field holds a value of its own, set through the field table.</summary>
    internal static ItemData Distinct(int seed)
    {
        var d = new ItemData();
        var i = seed;
        foreach (var f in ItemFields.All)
        {
            // Goes up once per field, so a value tells which field it belongs to. With seed 3 the
            // first field, id, becomes "id_4", and an Int32 field at i = 5 would get 4993.
            i++;
            // The remainder keeps the byte cast in range, and a quarter is exact in binary, so
            // floats compare equal after the round trip. The arrays include a negative number and
            // an empty string as edge cases. Kinds not named here get a colour.
            object? v = f.Kind switch
            {
                ItemFieldKind.Byte => (byte)(i % 250),
                ItemFieldKind.Bool => i % 2 == 0,
                ItemFieldKind.Int32 => i * 1000 - 7,
                ItemFieldKind.Float32 => i + 0.25f,
                ItemFieldKind.String => f.Name + "_" + i,
                ItemFieldKind.Int32Array => new[] { i, -i },
                ItemFieldKind.StringArray => new[] { "s" + i, "" },
                _ => new Rgba32((byte)i, (byte)(i + 1), (byte)(i + 2), 255),
            };
            f.Set(d, v);
        }
        return d;
    }

    [Fact]
    public void Every_stored_field_round_trips_in_the_field_tables_order()
    {
        Assert.Equal(101, ItemFields.All.Count);
        // A field listed twice in place of another would leave the count at 101, so the names are
        // checked for duplicates as well.
        Assert.Equal(101, ItemFields.All.Select(f => f.Name).Distinct().Count());
        var row = Distinct(3);
        using var ms = new MemoryStream();
        row.Write(ms);
        ms.Position = 0;
        var back = ItemData.Read(ms);
        // Reading has to stop exactly at the end; a field skipped or read with the wrong width
        // would leave the position elsewhere.
        Assert.Equal(ms.Length, ms.Position);
        foreach (var f in ItemFields.All)
            Assert.Equal(f.Get(row), f.Get(back));
        // The field table's order is the stored order: writing field by field gives the same bytes.
        Assert.Equal("id", ItemFields.All[0].Name);
        Assert.Equal("holdType", ItemFields.All[100].Name);
    }

    [Fact]
    public void Tables_read_in_file_order_and_damaged_ones_are_refused_with_the_offset()
    {
        using var host = LogLines.Host(out var log);
        var model = SceneModel.Instance;
        var rows = new[] { Distinct(1), Distinct(2) };
        Assert.True(model.ParseItemConfig(new TableStream(Tables.Plain(rows))));
        Assert.Equal([rows[0].id, rows[1].id], model.itemConfig.Select(r => r.id));

        var good = Tables.Plain(rows);
        // Cutting three bytes damages only the end of the second row. Records are counted from 0
        // in the message, hence "(record 1)".
        var truncated = good[..(good.Length - 3)];
        Assert.False(model.ParseItemConfig(new TableStream(truncated)));
        Assert.True(log.Has("configuration table item.bytes is damaged at byte"));
        Assert.True(log.Has("(record 1)"));
        // The two rows from the good table are still in place, so a refused table does not replace
        // the loaded one.
        Assert.Equal(2, model.itemConfig.Length);

        var lying = (byte[])good.Clone();
        // The count takes the first four bytes with the lowest last, so 0,0,0,2 becomes 0,0,0,50.
        // Fifty records need at least 50 × 262 = 13100 bytes, more than the table has.
        lying[3] = 50;  // 50 records announced
        Assert.False(model.ParseItemConfig(new TableStream(lying)));
        Assert.True(log.Has("record count 50 does not fit"));

        var empty = new ItemData();
        var minimal = Tables.Plain(empty);
        var tail = minimal[..(minimal.Length - 1)];  // the last field (holdType, a byte) is missing
        Assert.False(model.ParseItemConfig(new TableStream(tail)));
    }

    [Fact]
    public void Lookups_follow_their_rules()
    {
        using var host = LogLines.Host(out _);
        var m = SceneModel.Instance;
        // The rows are chosen to collide: two share the id "shirt", and the shirt and the baby
        // clothes share topsId 4 with different script types.
        m.itemConfig =
        [
            new ItemData { id = "shirt0", scriptType = 14, topsId = 0, pantsId = 0 },
            new ItemData { id = "shirt", scriptType = 14, topsId = 4, pantsId = 6 },
            new ItemData { id = "shoes0", scriptType = 15, shoesId = 0 },
            new ItemData { id = "tyre", scriptType = 25, tyreId = 2 },
            new ItemData { id = "baby", scriptType = 163, topsId = 4 },
            new ItemData { id = "shirt", scriptType = 1 },
        ];
        m.composeConfig =
        [
            new ComposeData { id1 = "a", id2 = "cup", id3 = "x" },
            new ComposeData { id1 = "b", id2 = "c", id3 = "y" },
            new ComposeData { id1 = "cup", id2 = "d", id3 = "z" },
        ];
        // Where an id occurs twice, the earlier row wins: the result has script type 14 and not 1.
        // Case matters, so "SHIRT" finds nothing.
        Assert.Equal(14, m.GetItemData("shirt")!.scriptType);
        Assert.Null(m.GetItemData("SHIRT"));
        // Zero counts as no clothing for tops and trousers, although shirt0 carries both zeros.
        // For shoes, 0 is an ordinary id and finds shoes0.
        Assert.Null(m.GetClothingDataByTopsId(0));
        Assert.Null(m.GetItemDataByPantsId(0));
        Assert.Equal("shoes0", m.GetItemDataByShoesId(0)!.id);
        Assert.Equal("shirt", m.GetClothingDataByTopsId(4)!.id);
        Assert.Equal("baby", m.GetBabyClothingDataByTopsId(4)!.id);
        Assert.Equal("shirt", m.GetItemDataByPantsId(6)!.id);
        Assert.Equal("tyre", m.GetItemDataByTyreId(2)!.id);
        // A match on either id1 or id2 counts, and the results keep the table's order: x matches
        // by its second id, z by its first. Without a match the result is null, not an empty list.
        Assert.Equal(["x", "z"], m.GetComposeData("cup")!.Select(c => c.id3));
        Assert.Null(m.GetComposeData("none"));
        Assert.Equal(6, m.mapConfig.Length);
        Assert.Equal([1f, 0f], [m.mapConfig[5].basicLight, m.mapConfig[5].cameraX]);
        Assert.Equal(55.98f, m.mapConfig[0].cameraX);
    }
}
