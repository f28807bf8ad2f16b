namespace MapleLane.ContentBuilder;

/// <summary>A bad source: reported as "file:line: message" and the build stops.</summary>
public sealed class BuildException(string file, int line, string message) : Exception(message)
{
    public string File { get; } = file;
    public int Line { get; } = line;

    public override string ToString() => $"{File}:{Line}: {Message}";

    /// <summary>Reads back a report written as "file:line: message".</summary>
    public static BuildException FromReport(string report)
    {
        var first = report.IndexOf(':', StringComparison.Ordinal);
        var second = first < 0 ? -1 : report.IndexOf(':', first + 1);
        if (second > first && int.TryParse(report.AsSpan(first + 1, second - first - 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var line))
            return new BuildException(report[..first], line, report[(second + 1)..].TrimStart());
        return new BuildException("content/audio", 0, report);
    }
}
