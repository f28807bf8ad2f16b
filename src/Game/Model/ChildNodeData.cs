namespace MapleLane.Game.Model;

/// <summary>A child slot of a kind (not set by the table; kept for the record's shape).</summary>
public sealed class ChildNodeData
{
    public string name = "";
    public float x;
    public float y;
}
