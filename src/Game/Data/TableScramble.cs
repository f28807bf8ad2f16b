namespace MapleLane.Game.Data;

/// <summary>
/// The one altered byte of every configuration table: the byte at <see cref="INDEX"/> is stored XORed with
/// <see cref="MASK"/>. The content builder applies it when writing; the game applies it again when reading.
/// </summary>
public static class TableScramble
{
    /// <summary>Inside the record count that starts every table, so even an empty table has it.</summary>
    public const int INDEX = 2;
    public const byte MASK = 0xA7;

    /// <summary>Alters (or restores) the byte in place and returns the same array.</summary>
    public static byte[] Apply(byte[] data)
    {
        if (data.Length > INDEX) data[INDEX] ^= MASK;
        return data;
    }
}
