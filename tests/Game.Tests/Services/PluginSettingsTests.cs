/*
 * Checks that PluginSettings.Load gives usable settings whatever it finds in the folder, and that
 * AnalyticsManager writes a crash report to disk. Each test has its own temp folder, so the
 * settings file is absent until Load or the test itself creates it.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Services;

public sealed class PluginSettingsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Start();
    readonly string dir = Directory.CreateTempSubdirectory("maple-lane-plugins-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_which_fetch_nothing_and_never_fill()
    {
        var s = PluginSettings.Load(dir);
        Assert.False(s.AdsFill);
        Assert.Null(s.HostUrl("/x"));
        Assert.True(File.Exists(Path.Combine(dir, PluginSettings.FILE_NAME)));
        // The file just written must equal what the returned object serialises to, so a later load
        // starts from the same defaults.
        Assert.Equal(s.ToJson(), File.ReadAllText(Path.Combine(dir, PluginSettings.FILE_NAME)));
    }

    /// <summary>
    /// Fields fall back one by one: a wrong type, an unknown word or a negative age gives that
    /// field's default, such as 18 and 100 for the ages. A reversed pair is swapped, so 30 and 20
    /// load as 20 and 30. Text that is not a JSON object gives the defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":"fill","configHost":"https://cfg.test","network":"offline","minAge":30,"maxAge":20}""", true, "https://cfg.test/x", 20, 30)]
    [InlineData("""{"ads":"always","configHost":5,"network":"maybe","minAge":-1}""", false, null, 18, 100)]
    [InlineData("""not json at all""", false, null, 18, 100)]
    [InlineData("""[1,2,3]""", false, null, 18, 100)]
    public void A_file_is_read_defensively_and_never_rewritten(string text, bool fill, string? url, int min, int max)
    {
        var path = Path.Combine(dir, PluginSettings.FILE_NAME);
        File.WriteAllText(path, text);
        var s = PluginSettings.Load(dir);
        Assert.Equal(fill, s.AdsFill);
        Assert.Equal(url, s.HostUrl("/x"));
        Assert.Equal((min, max), (s.minAge, s.maxAge));
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public async Task A_named_pipe_in_its_place_gives_the_defaults_at_once_and_stays()
    {
        var path = Path.Combine(dir, PluginSettings.FILE_NAME);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
        // Opening a pipe for reading normally waits for a writer, and none exists here. Load
        // therefore runs on its own task and races a 20 s delay, so a blocked read fails the test
        // instead of hanging it.
        var load = Task.Run(() => PluginSettings.Load(dir));
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "reading a named pipe blocked");
        Assert.False((await load).AdsFill);
        Assert.Equal(MapleLane.Engine.Platform.FileKind.NamedPipe, MapleLane.Engine.Platform.RegularFile.KindOf(path));
    }

    [Fact]
    public void A_crash_is_written_to_a_local_file_only()
    {
        var a = new AnalyticsManager(dir, "test-app");
        var path = a.Write(new InvalidOperationException("boom"), "unhandled");
        Assert.NotNull(path);
        var text = File.ReadAllText(path!);
        Assert.Contains("app: test-app", text);
        Assert.Contains("boom", text);
    }
}
