/*
 * Runs the game, its save reader and its table readers on deliberately damaged bytes and checks
 * that nothing throws and that intact records survive. One test cuts a model bundle in half
 * between runs that share a data folder, comparing the indices Visit sees with those StoredIndices
 * finds in SceneModel. Another rewrites a real save with Mutate or a flipped bit, reloads it, and
 * compares Lists, the records in the document, with Loaded, the records in the model. The last two
 * damage the configuration bundle and the item table inside it. Random generators have fixed
 * seeds, so a failing round can be repeated.
 */
using MapleLane.Game.Constants;
using System.Text;
using System.Text.Json.Nodes;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>
/// The real game and content on the headless host, with its save, its model bundles and its tables damaged: what
/// the player built is still there afterwards.
/// </summary>
public sealed class SaveSafetyScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, while
    /// several Start calls within one test share it and read each other's save.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "maple-lane-safety-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Asset copies made by this test; the data folder is not listed here because Dispose adds it
    /// itself.
    /// </summary>
    readonly List<string> cleanUp = new();

    /// <summary>
    /// Called by xUnit after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose()
    {
        // Append yields a new sequence and leaves the list as it is. A folder that was never
        // created raises DirectoryNotFoundException, which is an IOException and so is passed over
        // like a locked file.
        foreach (var d in cleanUp.Append(data))
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    /// <summary>A run of the game on the shared data folder, consent given, the archive read.</summary>
    static (GameDriver Game, SceneController Clr, LogLines Log) Start(string dataFolder, string assets)
    {
        // The privacy policy is marked as accepted before boot, and Ready waits for the log line
        // about the archive, so callers may use SceneModel as soon as this returns.
        var game = GameDriver.Boot(new GameSetup
        {
            Assets = assets,
            Consent = false,
            BeforeBoot = _ => SaveManager.Instance.IsAcceptPrivacyPolicy = true,
            Ready = (c, log) => c.sceneClr != null && log.Has("the save archive was read"),
        }, dataFolder);
        return (game, game.Clr, game.Log);
    }

    /// <summary>
    /// Enters a place, notes the sorted indices of its own objects and leaves for the town map
    /// again. Leaving is part of the job: it stores the place, which StoredIndices and a later run
    /// depend on.
    /// </summary>
    static uint[] Visit(GameDriver game, SceneController clr, LogLines log, int mapId)
    {
        var scene = Scene.Instance;
        clr.ChangeScene((SceneType)mapId);
        game.Until(() => scene.isGameStart);
        // The place's own objects: people are live here too, but their records belong to the drawer's list, and what
        // rides in a lift, the estate car or the cable car belongs to that transport's list.
        var shown = scene.items.Where(i => i.archiveData!.itemData.scriptType != ItemScriptTypeConst.CHARACTER && i.archiveData.mapId == mapId)
            .Select(i => i.archiveData!.index).OrderBy(i => i).ToArray();
        // The indices are already an array here, so clearing the scene cannot change them.
        clr.ChangeScene(SceneType.MAP_VIEW);
        // Both conditions matter: the place must have stopped and its map must be gone before the
        // caller reads the stored records or enters another place.
        game.Until(() => !scene.isGameStart && scene.map == null);
        return shown;
    }

    /// <summary>
    /// Sorted like the result of Visit so that the arrays compare directly. The place must have
    /// been stored already, or the dictionary lookup throws.
    /// </summary>
    static uint[] StoredIndices(int mapId) => SceneModel.Instance.mapsData[mapId].Where(d => d.mapId == mapId).Select(d => d.index).OrderBy(i => i).ToArray();

    /// <summary>
    /// Gives the test a private copy of the assets to damage, so other tests that read the default
    /// folder are not affected.
    /// </summary>
    string CopyOfAssets()
    {
        var copy = Path.Combine(Path.GetTempPath(), "maple-lane-assets-" + Guid.NewGuid().ToString("N"));
        // Registered before copying starts, so a copy that fails halfway is still deleted.
        cleanUp.Add(copy);
        var from = GamePaths.DefaultAssetFolder();
        // The folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy, Path.GetRelativePath(from, file)));
        return copy;
    }

    /// <summary>
    /// Three runs on one save: with whole assets, with one damaged bundle, and with the bundle
    /// restored. Each block disposes its game before the bundle is changed on disk for the next
    /// one.
    /// </summary>
    [Fact]
    public void Objects_whose_model_bundle_is_damaged_stay_in_the_save_and_come_back_when_it_is_whole()
    {
        var assets = CopyOfAssets();
        uint[] first;
        string model;
        {
            var (game, clr, log) = Start(data, assets);
            using var running = game;
            first = Visit(game, clr, log, 1);
            // The model of the fewest objects, so the place still has others and is saved.
            model = SceneModel.Instance.mapsData[1].GroupBy(d => d.itemData.model).OrderBy(g => g.Count()).First().Key;
        }
        var bundle = Path.Combine(assets, PathConstModel(model));
        // The errors this damage must cause, announced to the driver before the visit.
        string[] damage = [$"bundle prefabs/model/{model} could not be loaded", $"model {model} did not load", $"不存在该模型 {model}"];
        var whole = File.ReadAllBytes(bundle);
        // Half the file is kept, so the bundle exists but is incomplete; a file of 1001 bytes
        // becomes 500.
        File.WriteAllBytes(bundle, whole[..(whole.Length / 2)]);
        {
            var (game, clr, log) = Start(data, assets);
            using var running = game;
            foreach (var d in damage) game.ExpectError(d);
            var shown = Visit(game, clr, log, 1);
            // Fewer objects on screen proves that the damage took effect; without this the check
            // of the stored indices could pass for the wrong reason.
            Assert.True(shown.Length < first.Length);
            Assert.True(log.Has($"model {model} did not load"), string.Join("\n", log.All));
            // Visit has just left the place, so this list was written while some of its objects
            // could not be shown.
            Assert.Equal(first, StoredIndices(1));
            // A second place visited and saved in the same run writes place 1 with them too.
            Visit(game, clr, log, 2);
            Assert.Equal(first, StoredIndices(1));
        }
        File.WriteAllBytes(bundle, whole);
        {
            var (game, clr, log) = Start(data, assets);
            using var running = game;
            // The objects must return to the scene itself, not only remain in the stored list.
            Assert.Equal(first, Visit(game, clr, log, 1));
        }
    }

    static string PathConstModel(string model) => MapleLane.Game.Constants.PathConst.MODEL + model;

    /// <summary>Mutates a save's text the ways damage and careless editing do.</summary>
    static string Mutate(string text, Random rng)
    {
        // One random position serves all the cases; cases 3 and 4 search forward from it.
        var at = rng.Next(text.Length);
        switch (rng.Next(7))
        {
            case 0:
                {
                    // Digits and JSON punctuation, so the change often hits the structure or a
                    // number and not just a letter in a string.
                    const string chars = "0123456789\"{}[],:.-eEx\\ ";
                    var sb = new StringBuilder(text);
                    sb[at] = chars[rng.Next(chars.Length)];
                    return sb.ToString();
                }
            // Removes 1 to 39 characters, fewer where the text ends sooner.
            case 1: return text.Remove(at, Math.Min(rng.Next(1, 40), text.Length - at));
            case 2:
                {
                    var len = Math.Min(rng.Next(1, 80), text.Length - at);
                    return text.Insert(at, text.Substring(at, len));
                }
            case 3:
                {
                    // A number replaced by something that is not one in the invariant culture.
                    var colon = text.IndexOf("\":", at, StringComparison.Ordinal);
                    // With no key after the position the text stays whole, and the round then
                    // checks an undamaged save.
                    if (colon < 0) return text;
                    // Skips the closing quote and the colon. If the value is not a number the loop
                    // stops at once, and the bad value is put in front of the old one.
                    var end = colon + 2;
                    while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '.' or '-')) end++;
                    // Among these, 1e40 is valid JSON but beyond the range of a float, and the
                    // last is an escaped lone surrogate.
                    string[] bad = ["\"abc\"", "\"3,14159\"", "1e40", "true", "null", "[]", "{}", "\"\\ud800\""];
                    return text[..(colon + 2)] + bad[rng.Next(bad.Length)] + text[end..];
                }
            case 4:
                {
                    // A key written twice inside an object.
                    var brace = text.IndexOf("{\"", at, StringComparison.Ordinal);
                    if (brace < 0) return text;
                    var comma = text.IndexOf(',', brace);
                    // Copies from after the brace up to and including the comma: {"a":1,"b":2}
                    // becomes {"a":1,"a":1,"b":2}.
                    return comma < 0 ? text : text.Insert(comma + 1, text.Substring(brace + 1, comma - brace));
                }
            // Within a string this is the escape of a lone low surrogate; elsewhere it breaks the
            // JSON.
            case 5: return text.Insert(at, "\\udc00");
            default: return text[..at];
        }
    }

    /// <summary>
    /// Groups the document's non-null records by owner, a place or one of the four other lists.
    /// Parts of the wrong JSON type are skipped, so a mutated document can be passed in; if a place
    /// id occurs twice, the later list wins.
    /// </summary>
    static Dictionary<string, List<JsonNode>> Lists(JsonObject root)
    {
        var lists = new Dictionary<string, List<JsonNode>>();
        if (root[SceneModel.MAPS_DATA] is JsonArray maps)
            foreach (var p in maps)
                if (p is JsonObject place && ArchiveDocument.TryPlaceId(place["key"], out var id) && place["data"] is JsonArray records)
                    lists[SceneModel.PlaceOwner(id)] = records.Where(r => r != null).Select(r => r!).ToList();
        foreach (var key in new[] { SceneModel.SB_DATA, SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA })
            if (root[key] is JsonArray a) lists[key] = a.Where(r => r != null).Select(r => r!).ToList();
        return lists;
    }

    /// <summary>
    /// The counterpart of Lists: takes the same owner names and returns what the model holds after
    /// loading.
    /// </summary>
    static List<ItemArchiveData> Loaded(string owner)
    {
        var m = SceneModel.Instance;
        if (owner == SceneModel.SB_DATA) return m.storageboxData;
        if (owner == SceneModel.ELEVATOR_DATA) return m.elevatorData;
        if (owner == SceneModel.ESTATE_CAR_DATA) return m.estateCarData;
        if (owner == SceneModel.CABLE_CAR_DATA) return m.cableCarData;
        // The rest of the owner name is the place id, so "place 4" gives 4. A place that was not
        // loaded counts as an empty list, which makes its expected records show up as lost.
        var id = int.Parse(owner["place ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        return m.mapsData.TryGetValue(id, out var l) ? l : [];
    }

    [Fact]
    public void Seeded_mutations_of_a_real_save_crash_nothing_and_lose_no_record_that_was_still_whole()
    {
        var (game, clr, log) = Start(data, GamePaths.DefaultAssetFolder());
        using var running = game;
        // Each visit stores its place, so the save has lists for all six, as the count below
        // confirms.
        for (var mapId = 1; mapId <= 6; mapId++) Visit(game, clr, log, mapId);
        game.NoErrors();
        // What the damaged saves below make the reader say.
        foreach (var said in new[] { "the save file archive_", "records of the save could not be read", "存档数据异常", "的物件不存在" }) game.ExpectError(said);
        var path = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_KEY);
        var good = File.ReadAllBytes(path);
        var text = Compressor.UnCompress(good);
        var original = Lists(ArchiveDocument.Read(text, out _)!);
        Assert.Equal(6, original.Keys.Count(k => k.StartsWith("place ", StringComparison.Ordinal)));
        var model = SceneModel.Instance;
        var rng = new Random(20261226);

        for (var round = 0; round < 300; round++)
        {
            byte[] bytes;
            string? mutated = null;
            // Rounds 4, 9, 14 and so on, 60 of the 300, flip a bit in the compressed file. The
            // others change the text and compress it again, so the damage reaches the JSON reader.
            if (round % 5 == 4)
            {
                bytes = (byte[])good.Clone();
                bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
            }
            else
            {
                mutated = Mutate(text, rng);
                if (rng.Next(3) == 0) mutated = Mutate(mutated, rng);
                bytes = Compressor.Compress(mutated);
            }
            File.WriteAllBytes(path, bytes);
            // Both files are written anew each round, so no damage carries over and a good backup
            // is there to fall back on.
            File.WriteAllBytes(path + ".bak", good);

            model.LoadArchiveData(true);

            // For a flipped bit the text is known only if the bytes still decompress; otherwise it
            // stays null and the original records are expected.
            if (mutated == null)
                try { mutated = Compressor.UnCompress(bytes); }
                catch (Exception e) when (e is InvalidDataException or DecoderFallbackException) { }
            // A damaged document: the backup (the original) is read whole. A readable one: its whole records are read.
            var readable = mutated == null ? null : ArchiveDocument.Read(mutated, out _);
            var expected = readable == null ? original : Lists(readable);
            foreach (var (owner, records) in expected)
            {
                // A set, since only the presence of an index is checked, not order or number.
                var loaded = Loaded(owner).Select(d => d.index).ToHashSet();
                foreach (var r in records)
                {
                    // A record the mutation left whole (equal to one the game wrote) is read.
                    if (ArchiveDocument.CheckRecord(r) != null) continue;
                    // A record the mutation altered may be read, changed or dropped; only those
                    // equal to one in the original list of the same owner are required.
                    if (!original.TryGetValue(owner, out var before) || !before.Any(b => JsonNode.DeepEquals(b, r))) continue;
                    // The field named "0" holds the record's index.
                    var index = (uint)r["0"]!;
                    Assert.True(loaded.Contains(index), $"round {round}: record {index} of {owner} was lost");
                }
            }
            // Everything read can be written again.
            foreach (var (_, list) in model.mapsData)
                foreach (var d in list) d.PackData(new JsonObject());
        }
    }

    /// <summary>
    /// A flipped bit must either make the bundle fail with an error text or leave its tables byte
    /// for byte the same; altered tables must not come through.
    /// </summary>
    [Fact]
    public void Seeded_bit_flips_of_the_built_configuration_bundle_are_refused_or_read_as_the_same_tables()
    {
        var file = Path.Combine(GamePaths.DefaultAssetFolder(), ConfigManager.CONFIG_BUNDLE);
        var good = File.ReadAllBytes(file);
        var tables = Bundle.FromBytes(good, "cfg", null, out _)!.LoadAllTextAssets().Select(t => t.Bytes).ToArray();
        var rng = new Random(7144);
        var scratch = Path.Combine(data, "gameconfig");
        // No game runs in this test, so the folder for the scratch file is made here.
        Directory.CreateDirectory(data);
        for (var round = 0; round < 300; round++)
        {
            var bad = (byte[])good.Clone();
            bad[rng.Next(bad.Length)] ^= (byte)(1 << rng.Next(8));
            var bundle = Bundle.FromBytes(bad, "cfg", null, out var error);
            if (bundle == null) Assert.NotEmpty(error);
            else Assert.Equal(tables, bundle.LoadAllTextAssets().Select(t => t.Bytes).ToArray());
            File.WriteAllBytes(scratch, bad);
            // The same bytes also go through the dump tool as a file; its output is discarded and
            // only an exit code of 0 or 1 is accepted.
            var code = TableDump.Run(scratch, TextWriter.Null, TextWriter.Null);
            Assert.True(code is 0 or 1);
        }
    }

    /// <summary>
    /// The table is taken out of the bundle first and damaged afterwards, so the bundle's reader
    /// cannot refuse the damage before the table readers see it.
    /// </summary>
    [Fact]
    public void Seeded_mutations_of_the_item_table_itself_crash_neither_the_reader_nor_the_dump()
    {
        var file = Path.Combine(GamePaths.DefaultAssetFolder(), ConfigManager.CONFIG_BUNDLE);
        var item = Bundle.FromBytes(File.ReadAllBytes(file), "cfg", null, out _)!.LoadAllTextAssets()
            .Single(t => string.Equals(t.Name + ".bytes", SceneModel.ITEM_TABLE, StringComparison.OrdinalIgnoreCase)).Bytes;
        using var host = LogLines.Host(out _);
        var rng = new Random(42);
        for (var round = 0; round < 300; round++)
        {
            var bad = (byte[])item.Clone();
            // Overwrites one to three bytes, each possibly with the value it already had.
            for (var n = rng.Next(1, 4); n > 0; n--) bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            // Every tenth round also cuts the table at a random length, which may be zero.
            if (round % 10 == 0) bad = bad[..rng.Next(bad.Length)];
            // The clone keeps the damaged bytes as they are for the dump below, even if decrypting
            // works in place.
            using (var ms = new TableStream(ConfigManager.DeEncrypt((byte[])bad.Clone())))
                SceneModel.Instance.ParseItemConfig(ms);
            // The result is ignored: failing to dump is allowed, throwing is not.
            TableDump.TryDump(SceneModel.ITEM_TABLE, bad, out _, out _);
        }
    }
}
