namespace MapleLane.ContentBuilder;

/// <summary>A bad source: reported as "file:line: message" and the build stops.</summary>
public sealed class BuildException(string file, int line, string message) : Exception(message)
{
    public string File { get; } = file;
    public int Line { get; } = line;

    public override string ToString() => $"{File}:{Line}: {Message}";
}
