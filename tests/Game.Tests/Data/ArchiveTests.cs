/*
 * Checks how SceneModel saves the town and reads it back, against a real folder on disk. The
 * constructor starts a headless host on a fresh temporary folder, then fetches the model, gives it
 * four item kinds and makes a fake place current; Dispose stops the host and deletes the folder.
 * Several tests call StageTwoPlaces to fill that place and the model's stored lists, save through
 * SaveArchiveData, and compare the file, the model and the log. The link clean-up and record
 * parsing tests work on records in memory and write no archive.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Data;

/// <summary>The save archive: its document, reading it back, the counter, link clean-up and failures that must not lose data.</summary>
public sealed class ArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's archive, backup
    /// and damaged copy out of the next.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "maple-lane-archive-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    readonly HeadlessHost host;
    readonly SceneModel model;
    /// <summary>
    /// The number must match the 2 that the tests pass to SaveArchiveData as the loaded place.
    /// </summary>
    readonly FakePlace place = new() { mapId = 2 };
    readonly ItemData cup = Items.Kind("cup", d => d.placeType = 1);
    readonly ItemData table = Items.Kind("table", d => d.canPlaceTypes = [1]);
    readonly ItemData person = Items.Kind("person", d => d.scriptType = ItemScriptTypeConst.CHARACTER);
    readonly ItemData hat = Items.Kind("hat");

    public ArchiveTests()
    {
        var options = HeadlessHost.TestOptions(folder);
        // The sink has to be in the options before Start receives them; tests later search
        // log.Errors for exact messages.
        options.LogSinks.Add(log);
        host = HeadlessHost.Start(options);
        model = SceneModel.Instance;
        model.itemConfig = [cup, table, person, hat];
        ItemContext.Current.place = place;
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail a test that passed. Only IOException is swallowed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string ArchivePath => Path.Combine(folder, SaveManager.ARCHIVE_KEY);

    /// <summary>
    /// Builds an object and registers it in the fake place under its own index, so that key and
    /// object agree. Reusing an index would replace the earlier registry entry.
    /// </summary>
    BaseItem Live(ItemData kind, uint index, float x, float y)
    {
        var item = PlaySet.Thing(kind, new Vec2(x, y), index);
        place.items[index] = item;
        return item;
    }

    /// <summary>Place 2 live: a table with a cup, a person wearing a hat. Place 1 and the elevator stored.</summary>
    List<BaseItem> StageTwoPlaces()
    {
        var t = Live(table, 1001, 1, -2);
        var c = Live(cup, 1002, 1, -1);
        t.AttachItem(c, DepthType.Front, BaseItem.AttachType.Place, false);
        var p = Live(person, 1003, 4, -2);
        var h = Live(hat, 1004, 4, -1);
        p.AttachItem(h, DepthType.Front, BaseItem.AttachType.PutHead, false);

        // The index lies above int.MaxValue (2147483647), so it survives only if it is handled as
        // unsigned all the way. The x value needs a decimal separator, and the two child nodes are
        // expected in the file as "1003,1|1007,5".
        var stored = new ItemArchiveData
        {
            index = 4000000000, mapId = 1, x = 3.14159f, y = -2f, dirX = 1, itemData = table,
            frontNodes = [new ChildNodeData(1003, 1), new ChildNodeData(1007, 5)],
        };
        // Place 1 goes straight into the stored lists because it is not loaded; only place 2
        // reaches the save as live objects.
        model.mapsData.Add(1, [stored]);
        model.mapBasicData.Add(1, 5.5f);
        model.elevatorData.Add(new ItemArchiveData { index = 1200, mapId = 101, dirX = 1, itemData = cup });
        // The order is relied on: the save failure test takes items[1] as the cup and items[2] and
        // items[3] as the person and the hat.
        return [t, c, p, h];
    }

    [Fact]
    public void The_document_keeps_its_key_order_encodings_and_the_loaded_place_first_and_reads_back()
    {
        var items = StageTwoPlaces();
        Assert.True(model.SaveArchiveData(2, items, 7.25f, 1010));
        var text = SaveManager.Instance.LoadArchiveText()!;
        var root = JsonNode.Parse(text)!.AsObject();

        Assert.Equal(["mapsData", "sbData", "elevatorData", "estateCarData", "cableCarData", "mapBasicDataJson"], root.Select(p => p.Key));
        var maps = root["mapsData"]!.AsArray();
        // Place 1 was in mapsData before the save, yet place 2 comes first, because the loaded
        // place is written ahead of the others.
        Assert.Equal(["2", "1"], maps.Select(m => m!["key"]!.GetValue<string>()));
        Assert.Equal([1001u, 1002u], Indices(maps[0]!["data"]!));
        // The person and the hat are live in place 2 but land in sbData and not in that place's
        // list, which keeps only the table and the cup.
        Assert.Equal([1003u, 1004u], Indices(root["sbData"]!));
        Assert.Equal([1200u], Indices(root["elevatorData"]!));
        // Compared as raw text so that key order and unquoted numbers count too. The cameras run 1
        // then 2 here, although mapsData runs 2 then 1.
        Assert.Contains("\"mapBasicDataJson\":{\"maxItemIndex\":1010,\"mapBasicData\":[{\"mapId\":1,\"cameraX\":5.5},{\"mapId\":2,\"cameraX\":7.25}]}", text);

        var storedRecord = maps[1]!["data"]![0]!.AsObject();
        // The expected order is the written one, not a numeric one: 54 comes straight after 0. The
        // index is a bare number while x is a string, which GetValue<string> would refuse if it
        // were a number.
        Assert.Equal(["0", "54", "1", "2", "3", "4", "5", "9", "57", "58"], storedRecord.Select(p => p.Key));
        Assert.Contains("\"0\":4000000000,", text);
        Assert.Equal("3.14159", storedRecord["2"]!.GetValue<string>());
        Assert.Equal("1003,1|1007,5", storedRecord["9"]!.GetValue<string>());

        // Memory now holds what was written; reading the file again gives the same.
        Assert.Equal(2, model.storageboxData.Count);
        // Memory is spoiled on purpose, so that the assertions after the load can pass only with
        // what the file holds.
        model.mapsData.Clear();
        model.maxItemIndex = 0;
        model.LoadArchiveData(true);
        Assert.Equal([2, 1], model.mapsData.Keys);
        Assert.Equal(1010u, model.maxItemIndex);
        // The next index is one above the saved counter: 1010 is read, 1011 is handed out.
        Assert.Equal(1011u, model.GenerateItemIndex());
        Assert.Equal(4000000000u, model.mapsData[1][0].index);
        Assert.Equal([new ChildNodeData(1003, 1).ToString(), "1007,5"], model.mapsData[1][0].frontNodes!.Select(n => n.ToString()));
        Assert.Equal(7.25f, model.mapBasicData[2]);

        model.LoadArchiveData(2);
        Assert.False(model.isEmptyScene);
        // The current list is the same object as the stored one, not a copy, so a change made
        // through either is seen in both.
        Assert.Same(model.mapsData[2], model.itemArchiveData);
        Assert.True(model.isSBArchiveExist);
        Assert.Equal(7.25f, model.cameraX);
        // Place 5 has neither records nor a camera entry, so the scene counts as empty and the
        // camera does not stay at the 7.25 of place 2.
        model.LoadArchiveData(5);
        Assert.True(model.isEmptyScene);
        Assert.Equal(19.37f, model.cameraX);

        // Leaving a place without a save keeps its stored objects.
        model.LoadArchiveData(1);
        // Since itemArchiveData is the stored list itself, InitData has to let go of the
        // reference. Clearing the list in place would also empty mapsData[1], which the last
        // assertion rules out.
        model.InitData();
        Assert.Empty(model.itemArchiveData);
        Assert.Single(model.mapsData[1]);
    }

    /// <summary>
    /// Reads key "0" of each record. GetValue&lt;uint&gt; throws on a quoted number, so this also
    /// checks that indexes are written as JSON numbers.
    /// </summary>
    static uint[] Indices(JsonNode array) => array.AsArray().Select(r => r!["0"]!.GetValue<uint>()).ToArray();

    [Fact]
    public void A_comma_decimal_culture_writes_the_same_archive()
    {
        var items = StageTwoPlaces();
        Assert.True(model.SaveArchiveData(2, items, 7.25f, 1010));
        var invariant = SaveManager.Instance.LoadArchiveText();
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would turn 3.14159 into 3,14159, and the comma already separates
            // the two halves of a child node such as "1003,1".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(model.SaveArchiveData(2, items, 7.25f, 1010));
        }
        finally
        {
            // Restored in finally so that a failed assertion cannot leave the German culture in
            // force for code that runs later on this thread.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(invariant, SaveManager.Instance.LoadArchiveText());
    }

    [Fact]
    public void An_object_on_its_way_into_a_bin_is_finished_before_the_place_is_packed()
    {
        var items = StageTwoPlaces();
        var bin = PlaySet.Host<TestBin>(table, new Vec2(-3, -2), 1005);
        place.items[1005] = bin;
        var can = Live(cup, 1006, -3, 0);
        items.Add(bin);
        items.Add(can);
        var removed = new List<uint>();
        // The event carries the index as a boxed uint, so the cast fails if the sender passes
        // another number type.
        GlobalEventSystem.Bind(GameEvent.REMOVE_ITEM, new EventObjectHandler(e => removed.Add((uint)e.parameters!)));
        // The collision is entered by hand rather than through movement. CheckColls then marks the
        // can as destroyed while it is still in the items list, the half-finished state the save
        // has to settle.
        can.itemColls.Add(new ColliderData(bin.coll!, bin));
        can.CheckColls();
        Assert.True(can.isDestroy);

        Assert.True(model.SaveArchiveData(2, items, 1f, 1010));
        Assert.Equal([1006u], removed);
        Assert.Equal(1, bin.shakes);
        // The can, 1006, is gone from the packed place, and the bin's record, third in the list,
        // holds no child link to it.
        Assert.Equal([1001u, 1002u, 1005u], model.mapsData[2].Select(d => d.index));
        Assert.Null(model.mapsData[2][2].frontNodes);
    }

    [Fact]
    public void The_counter_starts_at_1000_and_after_a_reset_at_1001()
    {
        // No archive exists yet, so this load leaves the town empty and the first index handed out
        // is 1000.
        model.LoadArchiveData(true);
        Assert.Empty(model.mapsData);
        Assert.Equal(1000u, model.GenerateItemIndex());

        Assert.True(model.SaveArchiveData(2, StageTwoPlaces(), 0f, 1001));
        Assert.True(File.Exists(ArchivePath));
        model.ResetArchiveData();
        Assert.False(File.Exists(ArchivePath));
        Assert.Empty(model.mapsData);
        Assert.Empty(model.storageboxData);
        Assert.Empty(model.elevatorData);
        Assert.Empty(model.mapBasicData);
        // A counter still at the saved 1001 would give 1002 here, so 1001 shows that the reset
        // moved the counter back too.
        Assert.Equal(1001u, model.GenerateItemIndex());

        // At the top of the uint range the counter starts again at 1000 instead of wrapping to 0.
        model.maxItemIndex = uint.MaxValue;
        Assert.Equal(1000u, model.GenerateItemIndex());
    }

    [Fact]
    public void A_refused_or_failed_save_keeps_the_last_written_archive()
    {
        var items = StageTwoPlaces();
        Assert.True(model.SaveArchiveData(2, items, 1f, 1010));
        var written = File.ReadAllBytes(ArchivePath);
        var failed = 0;
        GlobalEventSystem.Bind(GameEvent.SAVE_DATA_FAILED, new EventObjectHandler(_ => failed++));

        // Only the person and the hat left: the place would be stored empty.
        Assert.False(model.SaveArchiveData(2, [items[2], items[3]], 1f, 1010));
        Assert.Contains(log.Errors, e => e == "ArchiveData is Error");
        Assert.Equal(written, File.ReadAllBytes(ArchivePath));

        // A destroyed object in the registry abandons the save.
        items[1].DestroySelf();
        Assert.False(model.SaveArchiveData(2, items, 1f, 1010));
        Assert.Contains(log.Errors, e => e == "地图2对象丢失，前一个物件序号为：0");
        Assert.Equal(written, File.ReadAllBytes(ArchivePath));
        Assert.Equal(0, failed);

        // A write that cannot happen: the event is raised, memory is what the file holds, the file still reads.
        items.RemoveAt(1);
        // A folder under the temporary file's name keeps that file from being created, so the
        // write fails while the archive itself is untouched.
        Directory.CreateDirectory(ArchivePath + ".tmp");
        model.mapsData.Clear();
        Assert.False(model.SaveArchiveData(2, items, 1f, 1010));
        Assert.Equal(1, failed);
        Assert.Equal(written, File.ReadAllBytes(ArchivePath));
        Assert.Equal([2, 1], model.mapsData.Keys);
        // The list passed in holds no cup any more, yet two records are expected: after the failed
        // write, memory is filled from the file of the first save.
        Assert.Equal(2, model.mapsData[2].Count);
    }

    [Fact]
    public void A_damaged_archive_is_kept_aside_and_the_backup_of_the_last_save_is_read()
    {
        var items = StageTwoPlaces();
        Assert.True(model.SaveArchiveData(2, items, 1f, 1010));
        // The second save turns the first file into the backup. The two differ in the counter,
        // 1010 against 1011, which later tells which one was read.
        Assert.True(model.SaveArchiveData(2, items, 1f, 1011));
        var good = File.ReadAllBytes(ArchivePath + ".bak");

        var full = File.ReadAllBytes(ArchivePath);
        File.WriteAllBytes(ArchivePath, full[..(full.Length / 2)]);      // truncated
        model.LoadArchiveData(true);
        Assert.Equal([2, 1], model.mapsData.Keys);
        Assert.Equal(1010u, model.maxItemIndex);
        Assert.True(File.Exists(ArchivePath + ".bad"));
        Assert.Equal(good, File.ReadAllBytes(ArchivePath));              // the backup stands as the file again

        // This content decompresses properly, so the failure comes from the JSON and not from the
        // compression. With the backup deleted, nothing is left to fall back on.
        File.WriteAllBytes(ArchivePath, Compressor.Compress("{not json"));
        File.Delete(ArchivePath + ".bak");
        model.LoadArchiveData(true);
        Assert.Empty(model.mapsData);
        Assert.Contains(log.Errors, e => e.Contains("starts with an empty town", StringComparison.Ordinal));
        // The .bad file already existed from the truncated archive, so this also shows that a
        // newer damaged file replaces the older copy.
        Assert.Equal(Compressor.Compress("{not json"), File.ReadAllBytes(ArchivePath + ".bad"));
    }

    [Fact]
    public void Unknown_kinds_and_a_broken_record_are_left_out_alone_and_the_records_after_them_are_read()
    {
        var list = new List<ItemArchiveData>();
        // Of eight entries four survive. Index 2 has an unknown kind, the bare 7 is no object, one
        // record has key "0" twice and one has "abc" as its index. The good records between and
        // after them show that reading goes on after each failure.
        model.ParseItemArchiveData("""[{"0":1,"1":"cup"},{"0":2,"1":"rocket"},{"0":3,"1":"hat"},7,{"0":4,"1":"cup"},{"0":5,"0":6,"1":"cup"},{"0":"abc","1":"cup"},{"0":7,"1":"cup"}]""", list);
        Assert.Equal([1u, 3u, 4u, 7u], list.Select(d => d.index));
        Assert.Contains(log.Errors, e => e == "ID：rocket的物件不存在！");
        Assert.Contains(log.Errors, e => e.StartsWith("存档数据异常：", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 2, false, true, 0u, "7,8")]     // creator link cleared in another place's record
    [InlineData(1, 2, false, true, 1500u, "8")]    // one created index removed
    [InlineData(1, 1, false, false, 1500u, "7,8")] // the loaded place's own list is not searched
    [InlineData(1, 2, true, false, 1500u, "7,8")]  // a live elevator's stored list is not searched
    public void Stored_links_to_a_removed_object_are_cleaned(int type, int loadedMap, bool elevatorLive, bool found, uint parent, string created)
    {
        // Type 0 clears the creator link, 1500 to 0, and leaves the created list alone. Type 1
        // takes 7 out of "7,8" and leaves the creator link alone.
        var record = new ItemArchiveData { index = 50, createParentIndex = 1500, createIndexs = [7, 8], itemData = cup };
        if (elevatorLive) model.elevatorData.Add(record);
        else model.mapsData.Add(1, [record]);
        // A drawer record with the same index 50 keeps its creator link, even in the row where the
        // place's record loses its own.
        model.storageboxData.Add(new ItemArchiveData { index = 50, createParentIndex = 1500, createIndexs = [7, 8], itemData = cup });

        Assert.Equal(found, model.CheckRedundantData(loadedMap, 50, type, 7, elevatorLive, false, false));
        Assert.Equal(parent, record.createParentIndex);
        Assert.Equal(created, string.Join(",", record.createIndexs));
        Assert.Equal(1500u, model.storageboxData[0].createParentIndex);
    }
}
