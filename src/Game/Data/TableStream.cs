namespace MapleLane.Game.Data;

/// <summary>A table's bytes as a read-only stream that remembers when a byte was read past its end.</summary>
public sealed class TableStream(byte[] data) : MemoryStream(data, writable: false)
{
    /// <summary>Set by <see cref="ParseUtil.ReadByte"/> when it gave 255 for a byte the table does not have.</summary>
    public bool ReadPastEnd { get; set; }
}
