namespace MapleLane.Game.Objects.Framework;

/// <summary>What objects ask of the loaded place: its id, other objects by index, moving an object to an archive layer and changing its kind.</summary>
public interface IItemPlace
{
    /// <summary>The loaded place's id, 0 while none is loaded.</summary>
    int GetMapId();
    BaseItem? GetItem(uint index);
    /// <summary>Puts the object and its descendants on an archive layer and parents it by that layer.</summary>
    void AttachItemToLayer(BaseItem item, int layer);
    /// <summary>Turns a live object into kind <paramref name="id"/> under the same index; null when it has children or the kind is unknown.</summary>
    BaseItem? ChangeItem(BaseItem item, string id);
}
