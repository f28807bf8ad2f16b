namespace MapleLane.Game.Model;

/// <summary>Which link <see cref="SceneModel.CheckRedundantData"/> takes out of a stored record.</summary>
public sealed class RedundantData
{
    public enum DataType
    {
        /// <summary>Clears the record's creator.</summary>
        CreateParentIndex = 0,
        /// <summary>Removes one index from the record's created objects.</summary>
        CreateIndex = 1,
    }

    public uint index;
    public int type;
    public uint relateIndex;
}
