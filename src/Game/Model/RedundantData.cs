namespace MapleLane.Game.Model;

/// <summary>What a link clean-up in the stored records does (<see cref="SceneModel.CheckRedundantData"/>).</summary>
public sealed class RedundantData
{
    public enum DataType
    {
        /// <summary>Clear the record's creator index.</summary>
        CreateParentIndex = 0,
        /// <summary>Remove one index from the record's list of created objects.</summary>
        CreateIndex = 1,
    }
}
