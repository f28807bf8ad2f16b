namespace MapleLane.Game.Objects.Framework;

/// <summary>What objects ask of the loaded place: its id, other objects by index, and moving an object to an archive layer.</summary>
public interface IItemPlace
{
    /// <summary>The loaded place's id, 0 while none is loaded.</summary>
    int GetMapId();
    BaseItem? GetItem(uint index);
    /// <summary>Puts the object and its descendants on an archive layer and parents it by that layer.</summary>
    void AttachItemToLayer(BaseItem item, int layer);
}
