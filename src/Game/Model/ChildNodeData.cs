namespace MapleLane.Game.Model;

/// <summary>One stored child link of a saved object: the child's index and how it hangs (an attach type value).</summary>
public sealed class ChildNodeData
{
    public uint index;
    public int attachType;

    public ChildNodeData(uint index, int attachType)
    {
        this.index = index;
        this.attachType = attachType;
    }

    public override string ToString() => index + "," + attachType;
}
