/*
 * Checks that an object's saved record keeps its meaning and its exact text from live object to
 * JSON and back. PackData writes a live object into a JsonObject under short numeric keys,
 * UnpackData reads one back for a given kind, and CreateBasicData builds the record of a new
 * object. Tests that pack live objects start a headless host first, and most also set the current
 * place, since whether an object belongs to the loaded map decides which position is saved. Tests
 * that only read records or build new ones need no host, unless they look at the log.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Objects;

public class SaveRecordTests
{
    /// <summary>
    /// Starts from an empty object, so the keys in the result are just those PackData wrote, and a
    /// missing key can be tested for.
    /// </summary>
    static JsonObject Pack(BaseItem item)
    {
        var obj = new JsonObject();
        item.PackData(obj);
        return obj;
    }

    /// <summary>
    /// Goes through text, so the values come back as parsed JSON, as they would from a save, and no
    /// longer as the CLR types PackData put in. A JSON number can then be read as int or uint
    /// alike.
    /// </summary>
    static JsonObject Reparse(JsonObject obj) => JsonNode.Parse(obj.ToJsonString())!.AsObject();

    /// <summary>
    /// The map id matters when packing: an object whose record names this map saves its live
    /// position, while one from another map keeps the stored one.
    /// </summary>
    static FakePlace LoadPlace(int mapId)
    {
        var place = new FakePlace { mapId = mapId };
        ItemContext.Current.place = place;
        return place;
    }

    /// <summary>
    /// Packing, reading and packing again must give identical text, so repeated saves do not drift.
    /// </summary>
    [Fact]
    public void A_plain_object_survives_pack_json_unpack_and_packs_the_same_again()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        LoadPlace(2);
        var kind = Items.Kind("ball");
        var ball = Items.Make(kind, 1005);
        ball.archiveData!.mapId = 2;
        ball.archiveData.createParentIndex = 1001;
        ball.archiveData.createIndexs.AddRange([1010u, 1011u]);
        ball.forceStand = true;
        ball.SetPosition(3.14159265f, -1.5f, 0);

        var json = Pack(ball).ToJsonString();
        // Pins key names, key order and number format together. Positions are text with five
        // decimals (3.14159265 becomes "3.14159"), the created indexes are joined by commas, and
        // forceStand is a plain boolean.
        Assert.Equal("""{"0":1005,"54":2,"1":"ball","4":0,"5":1,"2":"3.14159","3":"-1.50000","6":1001,"7":"1010,1011","8":true}""", json);

        var back = UnpackData(JsonNode.Parse(json)!.AsObject(), kind)!;
        Assert.Equal((1005u, 2, 3.14159f, -1.5f, 1001u), (back.index, back.mapId, back.x, back.y, back.createParentIndex));
        Assert.Equal([1010u, 1011u], back.createIndexs);
        Assert.True(back.forceStand);
        // A record without child keys gives null, not an empty list, so readers of these lists
        // have to allow for null.
        Assert.Null(back.frontNodes);

        var again = Items.Make(kind, record: back);
        // The already rounded position is used, and rounding it a second time must change nothing.
        again.SetPosition(back.x, back.y, 0);
        Assert.Equal(json, Pack(again).ToJsonString());
    }

    /// <summary>
    /// A holder stores links, not the children's own data: index and attach type split by a comma,
    /// with links split by a bar. "1003,1|1007,5" is 1003 placed (1) and 1007 seated (5).
    /// </summary>
    [Fact]
    public void Children_are_written_as_index_and_attach_type_and_read_back_as_links()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var sofa = Items.Make(Items.Kind("sofa", d => { d.canSit = true; d.sitType = 2; }), 1001);
        sofa.AttachItem(Items.Make(Items.Kind("cup"), 1003), DepthType.Front, AttachType.Place, false);
        sofa.AttachItem(Items.Make(Items.Kind("doll"), 1007), DepthType.Front, AttachType.Sit, false);
        sofa.AttachItem(Items.Make(Items.Kind("rug"), 1009), DepthType.Back, AttachType.Pack, false);

        var obj = Reparse(Pack(sofa));
        Assert.Equal("1003,1|1007,5", (string?)obj[AttributeName.FRONT_NODES]);
        Assert.Equal("1009,13", (string?)obj[AttributeName.BACK_NODES]);
        // A side without children writes no key, which is why the reader returns null for it.
        Assert.False(obj.ContainsKey(AttributeName.AHEAD_NODES));

        var back = UnpackData(obj, sofa.itemData)!;
        Assert.Equal([(1003u, 1), (1007u, 5)], back.frontNodes!.Select(n => (n.index, n.attachType)));
        Assert.Equal(13, back.backNodes!.Single().attachType);
        Assert.Null(back.behindNodes);

        // With the flag off the children stay attached in memory but are left out of the record.
        sofa.saveChildNodesData = false;
        Assert.False(Pack(sofa).ContainsKey(AttributeName.FRONT_NODES));
    }

    /// <summary>
    /// One record is read as two kinds, showing that the kind and not the record decides whether
    /// the looks are read.
    /// </summary>
    [Fact]
    public void A_character_record_reads_its_looks_and_colours_a_plain_kind_does_not()
    {
        // Numbers appear here both bare and as text, and the reader has to take either form for
        // the same sort of field.
        var record = JsonNode.Parse("""
            {"0":1002,"54":"3","1":"girl","2":"1.5","3":2,"4":9,"5":-1,"13":4,"14":"5","15":6,"16":7,"17":8,"18":9,"19":10,
             "20":11,"21":12,"22":13,"23":14,"55":15,"24":-1,"25":256,"26":"300","27":10,"28":20,"29":30,"30":1,"31":2,"32":3,
             "59":1,"64":"2.5","65":-0.25,"33":"2"}
            """)!.AsObject();
        var person = UnpackData(record, Items.Kind("girl", d => d.scriptType = ItemScriptTypeConst.CHARACTER))!;
        Assert.Equal((1002u, 3, 1.5f, 2f, 9, -1, 2), (person.index, person.mapId, person.x, person.y, person.layer, person.dirX, person.state));
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15],
            [person.headId, person.hairId, person.bodyId, person.topsId, person.topsIconId, person.pantsId, person.shoesId,
             person.browId, person.eyeId, person.noseId, person.mouthId, person.featureId]);
        // Colour parts wrap into a byte and are not clamped: -1 becomes 255, 256 becomes 0 and 300
        // becomes 44. Alpha is not in the record and comes out as 255.
        Assert.Equal(new Rgba32(255, 0, 44, 255), person.hairColor);
        Assert.Equal(new Rgba32(10, 20, 30, 255), person.bodyColor);
        Assert.Equal(new Rgba32(1, 2, 3, 255), person.color);
        Assert.Equal((1, 2.5f, -0.25f), (person.intParam1, person.mapX, person.mapY));

        // For a plain kind the looks, the colour and intParam1 stay at their zero defaults
        // although the record has values for them; state is still read.
        var plain = UnpackData(record, Items.Kind("crate"))!;
        Assert.Equal((0, 0, 0, 2), (plain.headId, plain.intParam1, plain.hairColor.A, plain.state));
    }

    /// <summary>
    /// 16777217 is the first whole number a float cannot hold, so this row fails if an index is
    /// ever read through a float. -1 wraps to the largest uint, and null reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1003", 1003u)]
    [InlineData("1003.0", 1003u)]
    [InlineData("1.003e3", 1003u)]
    [InlineData("\"1003\"", 1003u)]
    [InlineData("16777217", 16777217u)]
    [InlineData("-1", 4294967295u)]
    [InlineData("null", 0u)]
    public void Index_numbers_are_read_in_any_numeric_spelling(string json, uint expected)
    {
        // Joins the raw text, so the parser sees the exact spelling in the row; setting a value
        // through the API would normalise it.
        var obj = JsonNode.Parse("{\"0\":" + json + "}")!.AsObject();
        Assert.Equal(expected, UnpackData(obj, Items.Kind("k"))!.index);
    }

    // A number field holding something else is an error of the record, never a silent 0 that moves or re-numbers it.
    [Theory]
    [InlineData("0", "\"x\"")]
    [InlineData("0", "\"two thousand\"")]
    [InlineData("2", "\"3,14159\"")]
    [InlineData("3", "true")]
    [InlineData("54", "[1]")]
    [InlineData("2", "1e39")]
    public void A_number_field_that_holds_no_number_makes_the_record_unreadable(string key, string json)
    {
        // The rows cover words, a decimal comma, a boolean, an array, and 1e39, which is a valid
        // JSON number but beyond the range of a float.
        var obj = JsonNode.Parse("{\"" + key + "\":" + json + "}")!.AsObject();
        // A bad number throws, unlike a bad list, for which UnpackData returns null; a caller has
        // to handle both ways of failing.
        Assert.Throws<FormatException>(() => UnpackData(obj, Items.Kind("k")));
    }

    /// <summary>
    /// The flag is compared as a number: 1, "1" and 1.0 all count as one, while true and 2 do not,
    /// so not just any truthy value resets the place.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("\"1\"", true)]
    [InlineData("1.0", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData("2", false)]
    public void Only_the_number_one_resets_the_place(string json, bool expected)
    {
        var obj = JsonNode.Parse("{\"66\":" + json + ",\"4\":265}")!.AsObject();
        var d = UnpackData(obj, Items.Kind("k"))!;
        Assert.Equal(expected, d.resetPlace);
        // The layer wraps into a byte in the same way as a colour: 265 - 256 = 9.
        Assert.Equal(9, d.layer);
    }

    /// <summary>
    /// One bad entry rejects the whole record, so no object is built with part of its links
    /// missing. Bad entries here are a word, a link without its attach type, and an empty element.
    /// </summary>
    [Theory]
    [InlineData("9", "1003,x")]
    [InlineData("12", "1003")]
    [InlineData("7", "1003,,1004")]
    public void A_list_that_does_not_parse_fails_the_record(string key, string text)
    {
        using var host = LogLines.Host(out var log);
        var obj = new JsonObject { ["0"] = 1003, [key] = text };
        Assert.Null(UnpackData(obj, Items.Kind("k")));
        // The warning must quote the offending text, since the null result itself does not say
        // what was wrong.
        Assert.Contains(log.All, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// The bob phase is reduced by full turns before it is saved: 7 - 2 * pi = 0.717, written as
    /// "0.72". Range and rest height also get two decimals, so 0.046 becomes "0.05".
    /// </summary>
    [Fact]
    public void A_floating_object_saves_its_bob_and_the_water_surface_as_its_height()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        LoadPlace(4);
        var duck = Items.Make(Items.Kind("duck"), 1004);
        duck.archiveData!.mapId = 4;
        duck.SetPosition(1, -0.4f, 0);
        (duck.floatValue, duck.floatY, duck.floatRange, duck.waterHeight) = (7f, -0.55f, 0.046f, -0.3f);

        var obj = Pack(duck);
        Assert.Equal("0.72", (string?)obj[AttributeName.FLOAT_VALUE]);
        Assert.Equal("-0.55", (string?)obj[AttributeName.FLOAT_Y]);
        Assert.Equal("0.05", (string?)obj[AttributeName.FLOAT_RANGE]);
        Assert.Equal("-0.30000", (string?)obj[AttributeName.WATER_HEIGHT]);
        // The saved height is the water surface at -0.3, not the node's -0.4, which changes as the
        // object bobs.
        Assert.Equal("-0.30000", (string?)obj[AttributeName.Y]);

        (duck.floatValue, duck.floatY, duck.floatRange, duck.waterHeight) = (-7f, 0, 0, 0);
        // A negative phase keeps its sign, as the C# remainder does: -7 gives -0.72, not the
        // matching positive angle.
        Assert.Equal("-0.72", (string?)Pack(duck)[AttributeName.FLOAT_VALUE]);

        var back = UnpackData(Reparse(obj), duck.itemData)!;
        var again = Items.Make(duck.itemData, record: back);
        // The live fields are restored from the record, so after loading the duck floats with the
        // rounded values.
        Assert.Equal((0.72f, -0.55f, 0.05f, -0.3f), (again.floatValue, again.floatY, again.floatRange, again.waterHeight));
    }

    /// <summary>
    /// Each row breaks one condition: the first has the loaded map but layer 9, the second has
    /// layer 0 but map 3. Either is enough to save the stored 0.5 and 0.25 in place of the live 7
    /// and 8.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(0, 3)]
    public void Objects_away_from_the_loaded_place_keep_their_stored_position(int layer, int mapId)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        LoadPlace(2);
        var toy = Items.Make(Items.Kind("toy"), 1006);
        (toy.archiveData!.layer, toy.archiveData.mapId, toy.archiveData.x, toy.archiveData.y) = (layer, mapId, 0.5f, 0.25f);
        toy.SetPosition(7, 8, 0);
        var obj = Pack(toy);
        Assert.Equal(("0.50000", "0.25000"), ((string?)obj[AttributeName.X], (string?)obj[AttributeName.Y]));
    }

    /// <summary>
    /// A save written under one culture must load under another, so both the text and the reading
    /// are tried where the decimal sign is a comma.
    /// </summary>
    [Fact]
    public void A_comma_decimal_culture_writes_the_same_save()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        LoadPlace(5);
        var cup = Items.Make(Items.Kind("cup", d => d.scriptType = ItemScriptTypeConst.CUP), 1008);
        (cup.archiveData!.mapId, cup.archiveData.localX) = (GameConst.MAP_CABLE_CAR, 0.125f);
        cup.floatValue = 1.25f;
        cup.SetPosition(-2.75f, 1.5f, 0);
        var culture = CultureInfo.CurrentCulture;
        string invariant, german;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            invariant = Pack(cup).ToJsonString();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            german = Pack(cup).ToJsonString();
            // This reads while the German culture is still current, so parsing is covered as well
            // as writing.
            Assert.Equal(0.125f, UnpackData(JsonNode.Parse(german)!.AsObject(), cup.itemData)!.localX);
        }
        finally
        {
            // The culture belongs to the thread and would leak into tests that run later on it, so
            // it is put back even when a check fails.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(invariant, german);
        Assert.Contains("\"49\":\"1.25\"", invariant, StringComparison.Ordinal);
        Assert.Contains("\"57\":0.125", invariant, StringComparison.Ordinal);
    }

    /// <summary>
    /// The kind supplies the starting values, and some script types add their own; each group below
    /// tries one such case.
    /// </summary>
    [Fact]
    public void New_records_take_the_defaults_of_their_kind()
    {
        var floating = Items.Kind("lily", d => { d.floatType = GameConst.FLOAT_STATIC_IN_WATER; d.floatWaterHeight = -0.4f; d.dirX = -1; d.state = 2; });
        var a = CreateBasicData(floating, 1, 2, 3, needNodes: true);
        var b = CreateBasicData(floating, 1, 2, 3, needNodes: false);
        // For this kind needNodes makes no difference to the contents of the record.
        Assert.Equivalent(a, b);
        Assert.Equal((0u, 1, 2f, 3f, -1, 2), (a.index, a.layer, a.x, a.y, a.dirX, a.state));
        // One setting of the kind, -0.4, fills the surface height, the rest height and the water y
        // together, so a new object starts level with its water.
        Assert.Equal((-0.4f, -0.4f, -0.4f), (a.waterHeight, a.floatY, a.waterY));
        Assert.Empty(a.createIndexs);

        // The pattern "is var c" matches whatever the call returns; it only names the result, so
        // that two fields can be read in one expression.
        Assert.Equal((0, 1), (CreateBasicData(Items.Kind("drawers", d => d.scriptType = 20), 0, 0, 0, false) is var c ? (c.intParam1, c.intParam2) : default));
        // Just the first of the kind's text parameters is used here: "0.25" is parsed into
        // floatParam1 and "9" does not reach it.
        Assert.Equal(0.25f, CreateBasicData(Items.Kind("glass", d => { d.scriptType = 144; d.parmsVal = ["0.25", "9"]; }), 0, 0, 0, false).floatParam1);
        var person = CreateBasicData(Items.Kind("boy", d => { d.scriptType = 1; d.hairId = 3; d.hairColor = new Rgba32(1, 2, 3, 255); }), 0, 4, 5, false);
        // A person also gets the creation point as its map position, so mapX and mapY start equal
        // to x and y.
        Assert.Equal((3, new Rgba32(1, 2, 3, 255), 4f, 5f), (person.hairId, person.hairColor, person.mapX, person.mapY));
        var lift = CreateBasicData(Items.Kind("mirror", d => d.scriptType = 67), 0, 0, 0, false);
        Assert.Equal((4, 2, 3, 8, 6, 1), (lift.browId, lift.eyeId, lift.noseId, lift.mouthId, lift.featureId, lift.state));
    }

    /// <summary>
    /// An object that may not travel is taken from the person's hand before a save, with the link
    /// kept in the record so that loading can put it back.
    /// </summary>
    [Fact]
    public void Before_a_save_a_stay_behind_object_lets_go_of_the_person_and_remembers_how_it_hung()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var place = LoadPlace(2);
        var person = Items.Make(Items.Kind("girl", d => d.scriptType = ItemScriptTypeConst.CHARACTER), 1002);
        var cane = Items.Make(Items.Kind("cane", d => d.dontPutOtherScene = true), 1020);
        // Only the person is registered with the place; on reset the cane looks up its former
        // holder there by index 1002.
        place.items[1002] = person;
        person.AttachItem(cane, DepthType.Front, AttachType.LeftHandTake, false);
        Assert.True(cane.ParentIsCharacter());

        cane.CheckCanPutOtherScene();
        Assert.Null(cane.parentItem);
        var obj = Reparse(Pack(cane));
        // The record keeps the former holder's index under 69 and the attach type under 70, where
        // 3 is LeftHandTake.
        Assert.Equal((1002u, 3, 0), ((uint)obj["69"]!, (int)obj["70"]!, (int)obj["71"]!));

        var back = UnpackData(obj, cane.itemData)!;
        var again = Items.Make(cane.itemData, record: back);
        again.ResetState();
        Assert.Same(person, again.parentItem);
        Assert.Equal(AttachType.LeftHandTake, again.attachType);
        // The link is used once: ResetState reattaches the cane and clears the index, so a later
        // reset does not pull it back to the person.
        Assert.Equal(0u, back.putParentItemIndex);
    }

    /// <summary>
    /// The vase sits on the plate and the plate on the tray, so the answer for the tray has to come
    /// from two levels down, not just from its direct children.
    /// </summary>
    [Fact]
    public void A_child_that_cannot_be_binned_keeps_its_holder_out_of_the_bin()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var tray = Items.Make(Items.Kind("tray"));
        var plate = Items.Make(Items.Kind("plate"));
        tray.AttachItem(plate, DepthType.Front, AttachType.Place, false);
        // A plate that may be binned does not block the tray, which shows that the later result
        // comes from the vase.
        Assert.False(tray.ChildsContainDontDestory());
        plate.AttachItem(Items.Make(Items.Kind("vase", d => d.canDestroy = false)), DepthType.Front, AttachType.Place, false);
        Assert.True(tray.ChildsContainDontDestory());
    }
}
