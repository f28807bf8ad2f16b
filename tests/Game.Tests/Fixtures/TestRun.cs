using MapleLane.Engine.Hosting;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A folder under the temporary folder that this test run owns; it is deleted when the run ends.</summary>
static class TestRun
{
    static readonly Lazy<string> root = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "maple-lane-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => HeadlessHost.DeleteFolder(dir);
        return dir;
    });

    /// <summary>A new folder of the run, named for what it holds.</summary>
    public static string Folder(string what)
    {
        var dir = Path.Combine(root.Value, what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
