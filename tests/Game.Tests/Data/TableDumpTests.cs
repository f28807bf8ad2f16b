/*
 * Runs the table dump in process and checks its exit code, its JSON and its error text; 0 means
 * dumped and 1 means refused. The inputs are tables built in code, a small test bundle, the built
 * configuration bundle, and files that are damaged, endless or too large. Temp writes a file under
 * an exact name and Dump runs the tool on its path, collecting both outputs as strings.
 */
using System.Text.Json;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Data;

public sealed class TableDumpTests : IDisposable
{
    readonly TempFolder folder = new("dump");

    public void Dispose() => folder.Dispose();

    string Temp(string name, byte[] data)
    {
        // A fresh folder for each call lets one test write several files all called item.bytes, a
        // name the tool's output and choices depend on.
        var dir = Path.Combine(folder.Path, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    static (int Code, string Out, string Err) Dump(string path)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = TableDump.Run(path, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Stored_and_plain_tables_dump_with_their_field_names()
    {
        var row = new ItemData { id = "cup_coral", scale = 0.75f, createIds = ["tea"], color = new Engine.Rgba32(255, 138, 122, 255) };
        // The same row goes in scrambled and plain. Nothing tells the tool which one it gets, so
        // it has to find out from the bytes.
        foreach (var bytes in new[] { Tables.Items(row), Tables.Plain(row) })
        {
            var (code, json, _) = Dump(Temp("item.bytes", bytes));
            Assert.Equal(0, code);
            var r = Assert.Single(JsonDocument.Parse(json).RootElement.EnumerateArray());
            // Compares the order as well as the names, so the JSON must list the fields as
            // ItemFields.All does.
            Assert.Equal(ItemFields.All.Select(f => f.Name), r.EnumerateObject().Select(p => p.Name));
            Assert.Equal("cup_coral", r.GetProperty("id").GetString());
            Assert.Equal(0.75, r.GetProperty("scale").GetDouble());
            Assert.Equal("tea", r.GetProperty("createIds")[0].GetString());
            // changeIds was not set, and an absent array is dumped as null, not as an empty array.
            Assert.Equal(JsonValueKind.Null, r.GetProperty("changeIds").ValueKind);
            // 255, 138, 122 become ff, 8a, 7a; the full alpha of 255 is left out.
            Assert.Equal("#ff8a7a", r.GetProperty("color").GetString());
        }
        var (c2, compose, _) = Dump(Temp("compose.bytes", Tables.Compose(("a", "b", "c"))));
        Assert.Equal(0, c2);
        Assert.Equal("c", JsonDocument.Parse(compose).RootElement[0].GetProperty("id3").GetString());
    }

    [Fact]
    public void The_configuration_bundle_dumps_both_tables_and_damage_is_reported_with_its_offset()
    {
        var folder = AssetFolder.Standard(new ItemData { id = "ball" });
        var (code, json, _) = Dump(Path.Combine(folder.Root, ConfigManager.CONFIG_BUNDLE));
        Assert.Equal(0, code);
        var root = JsonDocument.Parse(json).RootElement;
        // A bundle dumps as an object keyed by table file name, where a single table dumps as a
        // bare array.
        Assert.Equal("ball", root.GetProperty("item.bytes")[0].GetProperty("id").GetString());
        Assert.Equal("tea", root.GetProperty("compose.bytes")[0].GetProperty("id3").GetString());

        // The cut keeps the row count but not the whole row. It needs a default row that takes
        // more than 200 bytes when stored, or the slice itself would throw or cut nothing.
        var (bad, _, err) = Dump(Temp("item.bytes", Tables.Items(new ItemData())[..200]));
        Assert.Equal(1, bad);
        Assert.Contains("item.bytes is damaged at byte", err);
        Assert.Equal(1, Dump(Temp("other.bytes", [0, 0, 0, 0])).Code);
        Assert.Equal(1, Dump("/nonexistent/item.bytes").Code);
    }

    [Fact]
    public void The_built_configuration_bundle_dumps_every_table_the_game_reads()
    {
        // Reads the real asset folder, so the content pack has to be built before this test runs.
        var (code, json, err) = Dump(Path.Combine(MapleLane.Engine.Platform.GamePaths.DefaultAssetFolder(), ConfigManager.CONFIG_BUNDLE));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var root = JsonDocument.Parse(json).RootElement;
        // Names and order must match exactly, so a table added to the bundle has to be added here.
        Assert.Equal(["item.bytes", "compose.bytes", "scripttype.bytes"], root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.True(root.GetProperty("item.bytes").GetArrayLength() > 100);
        Assert.All(root.GetProperty("scripttype.bytes").EnumerateArray(), t => Assert.True(t.GetInt32() > 0));
    }

    [Fact]
    public void A_device_that_never_ends_or_a_huge_file_is_refused_in_one_line_not_read_whole()
    {
        var errors = new StringWriter();
        // The device has no end, so the tool must refuse it before reading; otherwise this call
        // would not return.
        Assert.Equal(1, TableDump.Run("/dev/zero", TextWriter.Null, errors));
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("zero is a device, not a plain file", errors.ToString());

        var huge = Temp("item.bytes", []);
        // One byte over the limit, made by setting the length so that the test need not write the
        // data itself.
        using (var f = File.OpenWrite(huge)) f.SetLength(MapleLane.Engine.Assets.Bundle.MaxEntryBytes + 1);
        // A new writer, so that the single-line check below does not count the device's error too.
        errors = new StringWriter();
        Assert.Equal(1, TableDump.Run(huge, TextWriter.Null, errors));
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("larger than", errors.ToString());
        Directory.Delete(Path.GetDirectoryName(huge)!, recursive: true);
    }
}
