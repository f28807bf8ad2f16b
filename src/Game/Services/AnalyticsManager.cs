using System.Globalization;
using System.Text;
using MapleLane.Engine.Platform;

namespace MapleLane.Game.Services;

/// <summary>
/// The crash-report service of the desktop: unhandled exceptions are written to a local crash file in the data folder
/// ("crash-&lt;time&gt;.txt"); nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsManager
{
    const int MAX_FILES = 20;
    static int hooked;
    readonly string folder;
    readonly string appId;

    public AnalyticsManager(string dataFolder, string appId)
    {
        folder = dataFolder;
        this.appId = appId;
        if (Interlocked.Exchange(ref hooked, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception, "unhandled");
        TaskScheduler.UnobservedTaskException += (_, e) => Write(e.Exception, "unobserved task");
    }

    /// <summary>Writes one crash file; returns its path, or null when it could not be written.</summary>
    public string? Write(Exception? e, string kind)
    {
        try
        {
            var old = Directory.GetFiles(folder, "crash-*.txt");
            if (old.Length >= MAX_FILES) return null;
            var name = "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt";
            var path = Path.Combine(folder, name);
            var text = $"app: {appId}\nkind: {kind}\ntime (UTC): {DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)}\n\n{e}\n";
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
