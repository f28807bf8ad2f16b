/*
 * Runs ConfigManager over asset folders built for each test and checks the events it raises and
 * what reaches SceneModel. Start sets up the host, the task runner and the listeners and then
 * calls Init; the test steps the host until a final event or a failure arrives. A progress event
 * carries a flag for the end, the number of tables parsed and the total. The last test needs no
 * host and checks only the byte change applied to stored tables.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Data;

public class ConfigManagerTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives TaskHost a component on a scene node to run tasks on.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>
    /// Both listeners are bound before Init so that no event can be missed. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    static (HeadlessHost host, List<object[]> events, List<string> failures) Start(AssetFolder folder, out LogLines log, int seed = 1)
    {
        var host = LogLines.Host(out log, folder.Root, seed);
        TaskHost.Use(new SceneNode("tasks").Add<Host>());
        var events = new List<object[]>();
        var failures = new List<string>();
        ConfigManager.Instance.Bind(GameEvent.PARSE_CONFIG, new EventObjectHandler(e => events.Add((object[])e.parameters!)));
        ConfigManager.Instance.Bind(ConfigManager.PARSE_CONFIG_FAILED, new EventObjectHandler(e => failures.Add((string)e.parameters!)));
        ConfigManager.Instance.Init();
        return (host, events, failures);
    }

    [Fact]
    public void Two_tables_give_one_final_event_and_fill_the_model()
    {
        var folder = AssetFolder.Standard(new ItemData { id = "cup", model = "cup" }, new ItemData { id = "ball" });
        var (host, events, failures) = Start(folder, out _);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the host when the test ends.
        using var _h = host;
        // Waiting ends on a failure too, so that the next assertion shows its text. The limit
        // turns a hang into a failed assertion.
        Assert.True(host.RunUntil(() => events.Count > 0 || failures.Count > 0, 60 * 10));
        Assert.Empty(failures);
        Assert.Equal([true, 2, 2], Assert.Single(events));
        Assert.Equal(["cup", "ball"], SceneModel.Instance.itemConfig.Select(i => i.id));
        Assert.Equal("tea", SceneModel.Instance.composeConfig[0].id3);
    }

    [Fact]
    public void Twenty_five_tables_pause_only_after_runs_of_eleven()
    {
        var tables = new List<(string, byte[])> { ("item", Tables.Items(new ItemData { id = "a" })), ("compose", Tables.Compose()) };
        // The 23 extra tables have names the game does not use. They count towards the total of 25
        // and are reported in the log, but do not fail the load.
        for (var i = 0; i < 23; i++) tables.Add(("extra" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), [0, 0, 0, 0]));
        var folder = new AssetFolder().Config(tables.ToArray());
        var (host, events, failures) = Start(folder, out var log, seed: 7);
        using var _h = host;
        Assert.True(host.RunUntil(() => events.Any(e => (bool)e[0]) || failures.Count > 0, 60 * 20));
        Assert.Empty(failures);
        Assert.Equal([true, 25, 25], events[^1]);
        // All events but the last are pauses, and their second value is the number of tables
        // parsed so far.
        var pauses = events.Take(events.Count - 1).Select(e => (int)e[1]).ToList();
        Assert.All(events.Take(events.Count - 1), e => { Assert.False((bool)e[0]); Assert.Equal(25, e[2]); });
        // Each run (from the start or from a pause) parses at least eleven tables.
        var last = 0;
        // Pauses after 11 and 22 tables would pass; pauses after 11 and 21 would not, since that
        // run has only ten.
        foreach (var p in pauses) { Assert.True(p - last >= 11, $"pause after {p}, previous at {last}"); last = p; }
        Assert.True(log.Has("存在多余的配置文件：extra00.bytes"));
    }

    /// <summary>
    /// Each row holds a label, a folder builder and a part of the expected reason. The builder is a
    /// function so that the folder is made only when its case runs. The truncated row cuts the
    /// table at 100 bytes, inside its only record, and the unscrambled row is spoiled by the
    /// restoring step itself.
    /// </summary>
    public static TheoryData<string, Func<AssetFolder>, string> Damaged => new()
    {
        { "no bundle", () => new AssetFolder(), "gameconfig not found" },
        { "no tables", () => new AssetFolder().Config(), "holds no tables" },
        { "compose missing", () => new AssetFolder().Config(("item", Tables.Items())), "lacks compose.bytes" },
        { "truncated item table", () => new AssetFolder().Config(("item", Tables.Items(new ItemData())[..100]), ("compose", Tables.Compose())), "item.bytes could not be read" },
        { "not scrambled", () => new AssetFolder().Config(("item", Tables.Plain(new ItemData())), ("compose", Tables.Compose())), "item.bytes could not be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Missing_or_damaged_game_data_fails_clearly_instead_of_hanging(string what, Func<AssetFolder> folder, string reason)
    {
        var (host, events, failures) = Start(folder(), out var log);
        using var _h = host;
        Assert.True(host.RunUntil(() => failures.Count > 0, 60 * 10), what);
        Assert.Contains(reason, failures[0]);
        // Pauses may still have been reported before the failure, but an event with the end flag
        // set must not appear.
        Assert.DoesNotContain(events, e => (bool)e[0]);
        Assert.True(log.Has(ConfigManager.DATA_DAMAGED_MESSAGE));
    }

    [Fact]
    public void Restoring_the_altered_byte_twice_gives_the_stored_bytes_back()
    {
        var plain = Tables.Plain(new ItemData { id = "x" });
        // Apply gets a clone, so plain stays usable for the comparison even if the change is made
        // in place. Exactly one byte may differ, and DeEncrypt has to bring it back.
        var stored = TableScramble.Apply((byte[])plain.Clone());
        Assert.Single(Enumerable.Range(0, plain.Length), i => plain[i] != stored[i]);
        Assert.Equal(plain, ConfigManager.DeEncrypt(stored));
    }
}
