using MapleLane.Game.Data;

namespace MapleLane.Game.Model;

/// <summary>One combination rule: kind <see cref="id1"/> dropped on kind <see cref="id2"/> (or the reverse) turns the target into <see cref="id3"/>.</summary>
public sealed class ComposeData
{
    public string id1 = "";
    public string id2 = "";
    public string id3 = "";

    public static ComposeData Read(Stream ms) => new()
    {
        id1 = ParseUtil.ReadString(ms),
        id2 = ParseUtil.ReadString(ms),
        id3 = ParseUtil.ReadString(ms),
    };

    public void Write(Stream ms)
    {
        ParseUtil.WriteString(ms, id1);
        ParseUtil.WriteString(ms, id2);
        ParseUtil.WriteString(ms, id3);
    }
}
