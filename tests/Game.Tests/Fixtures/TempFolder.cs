using MapleLane.Engine.Hosting;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A fresh folder under the temporary folder, deleted with what it holds when the test disposes it.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder(string what)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "maple-lane-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose() => HeadlessHost.DeleteFolder(Path);
}

/// <summary>
/// Folders of this test run beside the test binaries (in the build's output, never the temporary folder): emptied when
/// the run first asks for one, so a run that was killed leaves nothing behind for long.
/// </summary>
static class TestFiles
{
    static readonly Lazy<string> root = new(() =>
    {
        var dir = System.IO.Path.Combine(AppContext.BaseDirectory, "test-files");
        HeadlessHost.DeleteFolder(dir);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => HeadlessHost.DeleteFolder(dir);
        return dir;
    });

    /// <summary>A new folder of the run, named for what it holds.</summary>
    public static string Folder(string what)
    {
        var dir = System.IO.Path.Combine(root.Value, what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
