namespace MapleLane.Engine.Rendering;

/// <summary>What text layout asks of a renderer: which face draws a character, and how far it advances.</summary>
public interface ITextMetrics
{
    /// <summary>Index of the face that draws the character (the first face that has it).</summary>
    int FaceFor(int codepoint);
    /// <summary>Horizontal advance in pixels of the character in that face at that size.</summary>
    float Advance(int face, int codepoint, float size);
}
