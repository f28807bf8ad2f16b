/*
 * Writes damaged or unfamiliar archives straight to disk and checks what SceneModel makes of them.
 * There are two levels of damage: a file that is wrong as a whole is set aside as .bad and
 * replaced by its backup, while a single bad record is skipped and the rest of the file is used.
 * Records of unknown kinds are a third case, kept out of the game's lists but written again by
 * each save. The tests share one small valid archive, Good, and one check for the town it
 * describes.
 */
using System.Text;
using System.Text.Json.Nodes;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Data;

/// <summary>Saves that were damaged on disk, or hold records this build cannot show: the player's town is never lost.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "maple-lane-damaged-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    readonly HeadlessHost host;
    readonly SceneModel model;
    readonly ItemData cup = Items.Kind("cup", d => d.placeType = 1);
    readonly ItemData table = Items.Kind("table", d => d.canPlaceTypes = [1]);
    readonly ItemData hat = Items.Kind("hat");

    public DamagedSaveTests()
    {
        var options = HeadlessHost.TestOptions(folder);
        options.LogSinks.Add(log);
        host = HeadlessHost.Start(options);
        model = SceneModel.Instance;
        // Kinds are looked up in this table, so a record naming a kind not listed here counts as
        // unknown. One test relies on that and extends the table later.
        model.itemConfig = [cup, table, hat];
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string ArchivePath => Path.Combine(folder, SaveManager.ARCHIVE_KEY);

    /// <summary>Place 2 with two records, place 1 with one, a hat in the drawer, the counter at 1010.</summary>
    const string Good = """
        {"mapsData":[{"key":"2","data":[{"0":1001,"1":"table","54":2},{"0":1002,"1":"cup","54":2}]},{"key":"1","data":[{"0":1003,"1":"cup","54":1}]}],
         "sbData":[{"0":1004,"1":"hat","54":2}],"elevatorData":[],"estateCarData":[],"cableCarData":[],
         "mapBasicDataJson":{"maxItemIndex":1010,"mapBasicData":[{"mapId":2,"cameraX":1.5}]}}
        """;

    /// <summary>A good save file and, as the previous save left it, the same as its backup.</summary>
    byte[] WriteGoodSaveAndBackup()
    {
        // Tests compare these exact bytes later to tell whether the archive or the backup was
        // rewritten with other content.
        var good = Compressor.Compress(Good);
        File.WriteAllBytes(ArchivePath, good);
        File.WriteAllBytes(ArchivePath + ".bak", good);
        return good;
    }

    void AssertTheGoodTownWasRead()
    {
        // The bad record test uses this check on a text of its own, so the places, the indexes and
        // the counter in that text have to stay in step with Good.
        Assert.Equal([2, 1], model.mapsData.Keys);
        Assert.Equal([1001u, 1002u], model.mapsData[2].Select(d => d.index));
        Assert.Equal([1004u], model.storageboxData.Select(d => d.index));
        Assert.Equal(1010u, model.maxItemIndex);
    }

    /// <summary>
    /// Each row is a label and the text of an archive. The text is compressed properly before it is
    /// written, so only its content can be the cause of the rejection. All these faults lie above
    /// the level of a single record, which is why the whole file is given up and not just one
    /// entry.
    /// </summary>
    public static TheoryData<string, string> WrongShapes => new()
    {
        { "a list", "[]" },
        { "null", "null" },
        { "a number", "3" },
        { "places not a list", """{"mapsData":{"key":"2"}}""" },
        { "a place that is a number", """{"mapsData":[7]}""" },
        { "a place without a number", """{"mapsData":[{"key":"two","data":[]}]}""" },
        { "a place without records", """{"mapsData":[{"key":"2","data":"none"}]}""" },
        { "a place listed twice", """{"mapsData":[{"key":"2","data":[]},{"key":"2","data":[]}]}""" },
        { "a place with a key twice", """{"mapsData":[{"key":"2","key":"3","data":[]}]}""" },
        { "the drawer not a list", """{"mapsData":[],"sbData":{}}""" },
        { "a key twice at the top", """{"mapsData":[],"mapsData":[]}""" },
        { "a counter that is no number", """{"mapsData":[],"mapBasicDataJson":{"maxItemIndex":"lots"}}""" },
        { "a camera that is no number", """{"mapsData":[],"mapBasicDataJson":{"mapBasicData":[{"mapId":"x"}]}}""" },
        { "a broken character in a key", """{"mapsData":[],"\ud800":1}""" },
        { "not JSON", """{"mapsData":[""" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_save_of_the_wrong_shape_is_kept_aside_and_its_good_backup_is_read_with_one_line(string what, string text)
    {
        var good = WriteGoodSaveAndBackup();
        var damaged = Compressor.Compress(text);
        File.WriteAllBytes(ArchivePath, damaged);

        model.LoadArchiveData(true);

        AssertTheGoodTownWasRead();
        // The damaged file is kept byte for byte, while the backup's content takes its place as
        // the archive.
        Assert.Equal(damaged, File.ReadAllBytes(ArchivePath + ".bad"));
        Assert.Equal(good, File.ReadAllBytes(ArchivePath));
        // The player's log gets one error for the whole recovery. The length limit keeps the
        // file's content from being poured into the message; the label is shown if it fails.
        var line = Assert.Single(log.Errors);
        Assert.Contains("read from its backup", line);
        Assert.True(line.Length < 400, what);
    }

    [Fact]
    public void A_save_that_inflates_beyond_the_cap_or_is_a_folder_is_damaged_and_the_backup_is_read()
    {
        WriteGoodSaveAndBackup();
        // One byte above the cap. Equal bytes compress to a small file, so the excess shows only
        // while it is being inflated.
        var spaces = new byte[(int)Compressor.MaxSaveBytes + 1];
        Array.Fill(spaces, (byte)' ');
        File.WriteAllBytes(ArchivePath, Compressor.Compress(spaces));
        model.LoadArchiveData(true);
        AssertTheGoodTownWasRead();
        Assert.Contains(log.Errors, e => e.Contains("more than", StringComparison.Ordinal) && e.Contains("backup", StringComparison.Ordinal));

        // A folder cannot be created where a file of that name exists, so the archive has to be
        // deleted first.
        File.Delete(ArchivePath);
        Directory.CreateDirectory(ArchivePath);
        // Without this, the places from the first load could satisfy the check even if the second
        // load read nothing.
        model.mapsData.Clear();
        model.LoadArchiveData(true);
        AssertTheGoodTownWasRead();
        Assert.Contains(log.Errors, e => e.Contains("it is a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_record_costs_only_itself_and_the_next_save_keeps_every_place()
    {
        // Place 2 has seven records and five of them are bad: a key given twice, "abc" and
        // "3,14159" as indexes, words where x belongs, and a lone surrogate in a text. Records
        // 1001 and 1002 enclose them, so both must survive for the shared check to pass.
        const string text = """
            {"mapsData":[{"key":"2","data":[{"0":1001,"1":"table"},{"0":1005,"0":1006,"1":"cup"},{"0":"abc","1":"cup"},
              {"0":"3,14159","1":"cup"},{"0":1007,"1":"cup","2":"two thousand"},{"0":1008,"1":"cup","56":"\udc00"},{"0":1002,"1":"cup"}]},
              {"key":"1","data":[{"0":1003,"1":"cup"}]}],
             "sbData":[{"0":1004,"1":"hat"}],"mapBasicDataJson":{"maxItemIndex":1010}}
            """;
        var bytes = Compressor.Compress(text);
        File.WriteAllBytes(ArchivePath, bytes);

        model.LoadArchiveData(true);

        AssertTheGoodTownWasRead();
        Assert.Equal(5, log.Errors.Count(e => e.StartsWith("存档数据异常：", StringComparison.Ordinal)));
        // The unreadable records are not thrown away unseen: the file as it was is kept aside.
        Assert.Equal(bytes, File.ReadAllBytes(ArchivePath + ".bad"));
        // The counter comes from the file and not from the surviving records, so the new index
        // stays clear of the skipped 1005 to 1008.
        Assert.Equal(1011u, model.GenerateItemIndex());
    }

    [Fact]
    public void Records_of_kinds_this_build_does_not_know_ride_along_every_save_and_come_back_with_the_kind()
    {
        // The first pattern includes "54":1, so only the cup of place 1 becomes a rocket; the cup
        // in place 2 has 2 there. The hat in the drawer becomes a cape.
        File.WriteAllBytes(ArchivePath, Compressor.Compress(Good.Replace("\"cup\",\"54\":1", "\"rocket\",\"54\":1").Replace("\"hat\"", "\"cape\"")));
        model.LoadArchiveData(true);
        // Place 1 keeps its key with an empty list, and the unknown record is not visible to the
        // game.
        Assert.Empty(model.mapsData[1]);
        Assert.Empty(model.storageboxData);

        var place = new FakePlace { mapId = 2 };
        ItemContext.Current.place = place;
        var t = PlaySet.Thing(table, new Vec2(0, 0), 1001);
        place.items[1001] = t;
        Assert.True(model.SaveArchiveData(2, [t], 0f, 1010));
        // Saving a second time shows that the unknown records outlast a save and are not just left
        // over from the load.
        Assert.True(model.SaveArchiveData(2, [t], 0f, 1010));

        var root = JsonNode.Parse(SaveManager.Instance.LoadArchiveText()!)!.AsObject();
        // Place 1 is second in the array because the loaded place 2 is written first.
        Assert.Equal("rocket", (string?)root["mapsData"]![1]!["data"]![0]!["1"]);
        Assert.Equal(1003u, (uint)root["mapsData"]![1]!["data"]![0]!["0"]!);
        Assert.Equal("cape", (string?)root["sbData"]![0]!["1"]);

        // Once the kinds are in the table, a plain load turns the carried records into ordinary
        // ones with their old indexes.
        model.itemConfig = [cup, table, hat, Items.Kind("rocket"), Items.Kind("cape")];
        model.LoadArchiveData(true);
        Assert.Equal([1003u], model.mapsData[1].Select(d => d.index));
        Assert.Equal([1004u], model.storageboxData.Select(d => d.index));
    }

    [Fact]
    public void Putting_the_backup_back_leaves_the_backup_itself_untouched()
    {
        var good = WriteGoodSaveAndBackup();
        // These bytes are not compressed data at all, so reading fails before there is any JSON to
        // look at.
        File.WriteAllBytes(ArchivePath, Encoding.UTF8.GetBytes("not gzip"));
        model.LoadArchiveData(true);
        Assert.Equal(good, File.ReadAllBytes(ArchivePath + ".bak"));
        Assert.Equal(good, File.ReadAllBytes(ArchivePath));
        // The backup has to be copied and not moved, and no temporary file may stay behind.
        Assert.False(File.Exists(ArchivePath + ".tmp"));
    }
}
