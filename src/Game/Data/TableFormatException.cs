namespace MapleLane.Game.Data;

/// <summary>A configuration table that cannot be read: it ends early, or a length or count is out of range.</summary>
public sealed class TableFormatException(string message, long offset) : Exception(message)
{
    /// <summary>Byte offset in the table where the bad value starts.</summary>
    public long Offset { get; } = offset;
}
