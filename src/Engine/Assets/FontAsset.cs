namespace MapleLane.Engine.Assets;

/// <summary>A chain of font faces (TTF/OTF bytes); text drawing takes, per character, the first face that has it.</summary>
public sealed class FontAsset(string name, IReadOnlyList<FontFace> faces)
{
    public string Name { get; } = name;
    public IReadOnlyList<FontFace> Faces { get; } = faces;
}

public sealed record FontFace(string Name, byte[] Data);
