/*
 * Collects engine log entries as "level: message" strings under one lock, and starts a headless
 * host with the collector attached before start-up, so lines logged while starting are kept too.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>Captures the engine log of a test host.</summary>
sealed class LogLines : ILogSink
{
    readonly List<string> lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add(level + ": " + message);
    }

    /// <summary>
    /// Copies under the lock, so a caller can go through the result while logging continues.
    /// </summary>
    public string[] All { get { lock (lines) return lines.ToArray(); } }

    public bool Has(string part) => All.Any(l => l.Contains(part, StringComparison.Ordinal));

    public static HeadlessHost Host(out LogLines log, string? assetFolder = null, int seed = 1)
    {
        log = new LogLines();
        var o = HeadlessHost.TestOptions();
        o.Seed = seed;
        o.AssetFolder = assetFolder ?? Path.GetTempPath();
        o.LogSinks.Add(log);
        return HeadlessHost.Start(o);
    }
}
