using MapleLane.Engine;

namespace MapleLane.Game.Model;

/// <summary>
/// The save record of one object instance. Held by the archive's lists and by the live object it describes; the
/// meaning and encoding of each field's key are the object's save record (<c>BaseItem.PackData</c>/<c>UnpackData</c>).
/// </summary>
public sealed class ItemArchiveData
{
    /// <summary>Unique index of the object; 0 until one is drawn.</summary>
    public uint index;
    /// <summary>Place of the object (1 to 6), 101 to 103 inside a transport, 0 while it lies in the drawer.</summary>
    public int mapId;
    public float x;
    public float y;
    /// <summary>Archive layer (0 scene, 1 distant, 9 drawer, 10 estate car, 11 cable car), not a physics layer.</summary>
    public int layer;
    /// <summary>Facing: 1 front, -1 back.</summary>
    public int dirX;
    public List<ChildNodeData>? frontNodes;
    public List<ChildNodeData>? aheadNodes;
    public List<ChildNodeData>? behindNodes;
    public List<ChildNodeData>? backNodes;
    public bool forceStand;
    public uint createParentIndex;
    public List<uint> createIndexs = new();
    /// <summary>The kind; shared by every object of the kind.</summary>
    public ItemData itemData = null!;
    public float floatValue;
    public float floatY;
    public float floatRange;
    /// <summary>Not stored.</summary>
    public float waterY;
    public float waterHeight;
    /// <summary>Not stored.</summary>
    public byte inElevator;
    public float localX;
    public float localY;
    public bool resetPlace;
    public float placeX;
    public float placeY;
    public uint putParentItemIndex;
    public int putParentItemAttachType;
    public int putParentItemDepthType;
    public int headId;
    public int hairId;
    public int bodyId;
    public int topsId;
    public int topsIconId;
    public int pantsId;
    public int shoesId;
    public int browId;
    public int eyeId;
    public int noseId;
    public int mouthId;
    public int featureId;
    public Rgba32 hairColor;
    public Rgba32 bodyColor;
    public float mapX;
    public float mapY;
    public int state;
    public int intParam1;
    public int intParam2;
    public float floatParam1;
    public float floatParam2;
    public string? stringParam;
    public float modelX;
    public float modelY;
    public Rgba32 color;
    public List<int>? intList;
    public List<string>? strList;
    public string? pixels;

    public override string ToString() => index + "." + (itemData?.id ?? "?");
}
