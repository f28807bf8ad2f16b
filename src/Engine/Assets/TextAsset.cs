using System.Text;

namespace MapleLane.Engine.Assets;

/// <summary>A file of a bundle kept as bytes (tables, text); its name is the file's name without the extension.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => Encoding.UTF8.GetString(Bytes);
    public override string ToString() => Name;
}
