/*
 * Moves one row of the item table between a binary stream and an ItemData object. Read and Write
 * mirror each other: the row is a flat run of values with no field names or tags, so position
 * alone tells which value is which, and both methods must keep the same fields, widths and order.
 * Single values go through ParseUtil, colours through ReadColor and WriteColor. The fields are
 * public and writable, so a change made through one ItemArchiveData.itemData shows in each record
 * that refers to the same instance. ItemArchiveData.PackData saves only the id of its kind, not
 * the row.
 */
using MapleLane.Engine;
using MapleLane.Game.Data;

namespace MapleLane.Game.Model;

/// <summary>
/// One kind of object: a row of the item table. Shared by reference by every live object and save record of that
/// kind. The stored fields are declared, read and written in the table's order.
/// </summary>
public sealed class ItemData
{
    /// <summary>
    /// Starts at 1, so a zero byte, as in a fresh sitType, matches no member. The field itself is a
    /// raw byte, and Read does not check it against these values.
    /// </summary>
    public enum SIT_TYPE { Point = 1, Platform = 2, PointLocal = 3 }
    /// <summary>
    /// Zero is Normal, so a new ItemData, whose holdFlip is 0, starts out unflipped.
    /// </summary>
    public enum HOLD_FLIP { Normal = 0, LeftFlip = 1, RightFlip = 2 }
    public enum HOLD_TYPE { Normal = 0, Upright = 1 }

    /// <summary>Bytes of a record whose strings are empty and whose arrays are absent.</summary>
    public const int MIN_RECORD_BYTES = 262;

    /// <summary>
    /// The stored fields run from here to holdType. The 262 bytes above add up as 10 bytes, 25
    /// bools of one byte, 46 four-byte numbers (184) and three colours (9), which makes 228; the
    /// other 34 are two bytes for each of the 6 empty strings and 11 absent arrays.
    /// </summary>
    public string id = "";
    public byte type;
    /// <summary>
    /// Belongs to the kind. ItemArchiveData has an int layer of its own for each object, and
    /// PackData saves that one.
    /// </summary>
    public byte layer;
    public string name = "";
    public string model = "";
    public float scale;
    public int scriptType;
    public bool canEat;
    public bool canSit;
    public byte sitType;
    public byte lieType;
    public int placeType;
    public int placeAttachType;
    public int placeSortType;
    /// <summary>
    /// Nullable like the other arrays of the row: null means no array, so code that loops over one
    /// must test it first.
    /// </summary>
    public int[]? canPlaceTypes;
    public int placeAmount;
    public byte placeAnimType;
    public byte checkDirType;
    public bool onlyAboveCanPlace;
    public bool canDrag;
    public float dragX;
    public float dragY;
    public int dragAngle;
    public string dragEfc = "";
    public string[]? dragSound;
    public string effect = "";
    public string[]? clickSound;
    public string[]? quicklyClickSound;
    public bool canHold;
    public float holdX;
    public float holdY;
    public int holdAngle;
    public byte holdFlip;
    /// <summary>
    /// The kind's own value; the facing saved for a single object is ItemArchiveData.dirX.
    /// </summary>
    public int dirX;
    public bool canPutHead;
    public float putHeadX;
    public float putHeadY;
    public int putHeadAngle;
    public bool hideHair;
    public bool hideTops;
    public bool hidePants;
    public bool hideShoes;
    public bool canPutFace;
    public float putFaceX;
    public float putFaceY;
    public int putFaceAngle;
    public bool canPutBody;
    public float putBodyX;
    public float putBodyY;
    public int putBodyAngle;
    public bool canPutHand;
    public float putHandX;
    public float putHandY;
    public int putHandAngle;
    /// <summary>
    /// The hand is the only one of the five put groups with a flip. Head, face, body and leg take
    /// 13 bytes each (a bool, two floats, an int), the hand 14, so the groups can't be handled as
    /// one repeated block.
    /// </summary>
    public bool putHandFlip;
    public bool canPutLeg;
    public float putLegX;
    public float putLegY;
    public int putLegAngle;
    public bool canDestroy;
    /// <summary>
    /// The twelve ids from here to featureId have namesakes in ItemArchiveData, where they belong
    /// to one object. Changing them here changes the kind.
    /// </summary>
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
    public int normalAngle;
    /// <summary>
    /// This array and parentAngles are stored separately, each with its own length, and Read does
    /// not compare the two.
    /// </summary>
    public int[]? parentAngleTyes;
    public int[]? parentAngles;
    public bool clrChildAngle;
    public int childAngle;
    /// <summary>
    /// Only red, green and blue of the three colours are stored. After Read their alpha is 255.
    /// </summary>
    public Rgba32 hairColor;
    public Rgba32 bodyColor;
    public Rgba32 color;
    public string scriptParams = "";
    public string[]? createIds;
    public int createAmount;
    public string[]? changeIds;
    public string[]? packIds;
    public byte tyreId;
    public int state;
    /// <summary>
    /// Keys and values are two separate arrays in the stream, so a pair is joined only by having
    /// the same position in both.
    /// </summary>
    public string[]? parmsKey;
    public string[]? parmsVal;
    public bool canFlip;
    public bool canBurn;
    public bool forceStand;
    public bool collForceFront;
    public byte floatType;
    public float floatWaterHeight;
    public float floatRange;
    public bool dontPutOtherScene;
    public bool canTouch;
    public bool lockCamera;
    public bool isPoison;
    /// <summary>
    /// Last stored field. A new stored field needs a line at the same place in Read and in Write,
    /// and a larger MIN_RECORD_BYTES: one more int makes it 266. Tables written before such a
    /// change no longer line up with Read.
    /// </summary>
    public byte holdType;

    // Not stored in the table.
    public bool canPlace;
    /// <summary>
    /// Read does not touch this group. A row fresh from the table has canPlace false, an empty
    /// anim, soundType 0 and null for the node arrays and composeData.
    /// </summary>
    public string anim = "";
    public byte soundType;
    /// <summary>
    /// Links of the kind, not of an object: PackData in ItemArchiveData writes the record's own
    /// lists of the same names, not these arrays.
    /// </summary>
    public ChildNodeData[]? frontNodes;
    public ChildNodeData[]? aheadNodes;
    public ChildNodeData[]? behindNodes;
    public ChildNodeData[]? backNodes;
    /// <summary>The combination rules naming this kind; set when a place preloads it.</summary>
    public List<ComposeData>? composeData;

    /// <summary>Reads one record at the stream's position.</summary>
    public static ItemData Read(Stream ms)
    {
        // Nothing is caught here, so if a read throws, no object is returned and the stream stays
        // wherever the failure left it, partway through the row.
        var d = new ItemData();
        // Strings and arrays vary in length, so later fields have no fixed offset. One can be
        // reached only by reading all that comes before it.
        d.id = ParseUtil.ReadString(ms);
        d.type = ParseUtil.ReadByte(ms);
        d.layer = ParseUtil.ReadByte(ms);
        d.name = ParseUtil.ReadString(ms);
        d.model = ParseUtil.ReadString(ms);
        d.scale = ParseUtil.ReadFloat32(ms);
        d.scriptType = ParseUtil.ReadInt32(ms);
        d.canEat = ParseUtil.ReadBool(ms);
        d.canSit = ParseUtil.ReadBool(ms);
        d.sitType = ParseUtil.ReadByte(ms);
        d.lieType = ParseUtil.ReadByte(ms);
        d.placeType = ParseUtil.ReadInt32(ms);
        d.placeAttachType = ParseUtil.ReadInt32(ms);
        d.placeSortType = ParseUtil.ReadInt32(ms);
        d.canPlaceTypes = ParseUtil.ReadInt32Array(ms);
        d.placeAmount = ParseUtil.ReadInt32(ms);
        d.placeAnimType = ParseUtil.ReadByte(ms);
        d.checkDirType = ParseUtil.ReadByte(ms);
        d.onlyAboveCanPlace = ParseUtil.ReadBool(ms);
        d.canDrag = ParseUtil.ReadBool(ms);
        d.dragX = ParseUtil.ReadFloat32(ms);
        d.dragY = ParseUtil.ReadFloat32(ms);
        d.dragAngle = ParseUtil.ReadInt32(ms);
        d.dragEfc = ParseUtil.ReadString(ms);
        d.dragSound = ParseUtil.ReadStringArray(ms);
        d.effect = ParseUtil.ReadString(ms);
        d.clickSound = ParseUtil.ReadStringArray(ms);
        d.quicklyClickSound = ParseUtil.ReadStringArray(ms);
        d.canHold = ParseUtil.ReadBool(ms);
        d.holdX = ParseUtil.ReadFloat32(ms);
        d.holdY = ParseUtil.ReadFloat32(ms);
        d.holdAngle = ParseUtil.ReadInt32(ms);
        d.holdFlip = ParseUtil.ReadByte(ms);
        d.dirX = ParseUtil.ReadInt32(ms);
        d.canPutHead = ParseUtil.ReadBool(ms);
        d.putHeadX = ParseUtil.ReadFloat32(ms);
        d.putHeadY = ParseUtil.ReadFloat32(ms);
        d.putHeadAngle = ParseUtil.ReadInt32(ms);
        d.hideHair = ParseUtil.ReadBool(ms);
        d.hideTops = ParseUtil.ReadBool(ms);
        d.hidePants = ParseUtil.ReadBool(ms);
        d.hideShoes = ParseUtil.ReadBool(ms);
        d.canPutFace = ParseUtil.ReadBool(ms);
        d.putFaceX = ParseUtil.ReadFloat32(ms);
        d.putFaceY = ParseUtil.ReadFloat32(ms);
        d.putFaceAngle = ParseUtil.ReadInt32(ms);
        d.canPutBody = ParseUtil.ReadBool(ms);
        d.putBodyX = ParseUtil.ReadFloat32(ms);
        d.putBodyY = ParseUtil.ReadFloat32(ms);
        d.putBodyAngle = ParseUtil.ReadInt32(ms);
        d.canPutHand = ParseUtil.ReadBool(ms);
        d.putHandX = ParseUtil.ReadFloat32(ms);
        d.putHandY = ParseUtil.ReadFloat32(ms);
        d.putHandAngle = ParseUtil.ReadInt32(ms);
        // The extra bool of the hand group; without this line each later value would be read one
        // byte too early.
        d.putHandFlip = ParseUtil.ReadBool(ms);
        d.canPutLeg = ParseUtil.ReadBool(ms);
        d.putLegX = ParseUtil.ReadFloat32(ms);
        d.putLegY = ParseUtil.ReadFloat32(ms);
        d.putLegAngle = ParseUtil.ReadInt32(ms);
        d.canDestroy = ParseUtil.ReadBool(ms);
        d.headId = ParseUtil.ReadInt32(ms);
        d.hairId = ParseUtil.ReadInt32(ms);
        d.bodyId = ParseUtil.ReadInt32(ms);
        d.topsId = ParseUtil.ReadInt32(ms);
        d.topsIconId = ParseUtil.ReadInt32(ms);
        d.pantsId = ParseUtil.ReadInt32(ms);
        d.shoesId = ParseUtil.ReadInt32(ms);
        d.browId = ParseUtil.ReadInt32(ms);
        d.eyeId = ParseUtil.ReadInt32(ms);
        d.noseId = ParseUtil.ReadInt32(ms);
        d.mouthId = ParseUtil.ReadInt32(ms);
        d.featureId = ParseUtil.ReadInt32(ms);
        d.normalAngle = ParseUtil.ReadInt32(ms);
        d.parentAngleTyes = ParseUtil.ReadInt32Array(ms);
        d.parentAngles = ParseUtil.ReadInt32Array(ms);
        d.clrChildAngle = ParseUtil.ReadBool(ms);
        d.childAngle = ParseUtil.ReadInt32(ms);
        // Three bytes per colour, nine in all, in the order hair, body, item.
        d.hairColor = ReadColor(ms);
        d.bodyColor = ReadColor(ms);
        d.color = ReadColor(ms);
        d.scriptParams = ParseUtil.ReadString(ms);
        d.createIds = ParseUtil.ReadStringArray(ms);
        d.createAmount = ParseUtil.ReadInt32(ms);
        d.changeIds = ParseUtil.ReadStringArray(ms);
        d.packIds = ParseUtil.ReadStringArray(ms);
        d.tyreId = ParseUtil.ReadByte(ms);
        d.state = ParseUtil.ReadInt32(ms);
        d.parmsKey = ParseUtil.ReadStringArray(ms);
        d.parmsVal = ParseUtil.ReadStringArray(ms);
        d.canFlip = ParseUtil.ReadBool(ms);
        d.canBurn = ParseUtil.ReadBool(ms);
        d.forceStand = ParseUtil.ReadBool(ms);
        d.collForceFront = ParseUtil.ReadBool(ms);
        d.floatType = ParseUtil.ReadByte(ms);
        d.floatWaterHeight = ParseUtil.ReadFloat32(ms);
        d.floatRange = ParseUtil.ReadFloat32(ms);
        d.dontPutOtherScene = ParseUtil.ReadBool(ms);
        d.canTouch = ParseUtil.ReadBool(ms);
        d.lockCamera = ParseUtil.ReadBool(ms);
        d.isPoison = ParseUtil.ReadBool(ms);
        d.holdType = ParseUtil.ReadByte(ms);
        // The stream now stands just past holdType, where a following row would begin. Values are
        // returned as read, with no range check: a sitType byte of 7 stays 7.
        return d;
    }

    /// <summary>Writes this record in the table's order (the content builder's side of <see cref="Read"/>).</summary>
    public void Write(Stream ms)
    {
        // No row length or marker goes in front, so the id is the first thing in the row, just
        // where Read expects it.
        ParseUtil.WriteString(ms, id);
        ParseUtil.WriteByte(ms, type);
        ParseUtil.WriteByte(ms, layer);
        ParseUtil.WriteString(ms, name);
        ParseUtil.WriteString(ms, model);
        ParseUtil.WriteFloat32(ms, scale);
        ParseUtil.WriteInt32(ms, scriptType);
        ParseUtil.WriteBool(ms, canEat);
        ParseUtil.WriteBool(ms, canSit);
        ParseUtil.WriteByte(ms, sitType);
        ParseUtil.WriteByte(ms, lieType);
        ParseUtil.WriteInt32(ms, placeType);
        ParseUtil.WriteInt32(ms, placeAttachType);
        ParseUtil.WriteInt32(ms, placeSortType);
        // WriteArray takes both the int and the string arrays, and is passed null when the row has
        // none. The call can't be skipped for null, since Read always reads an array here.
        ParseUtil.WriteArray(ms, canPlaceTypes);
        ParseUtil.WriteInt32(ms, placeAmount);
        ParseUtil.WriteByte(ms, placeAnimType);
        ParseUtil.WriteByte(ms, checkDirType);
        ParseUtil.WriteBool(ms, onlyAboveCanPlace);
        ParseUtil.WriteBool(ms, canDrag);
        ParseUtil.WriteFloat32(ms, dragX);
        ParseUtil.WriteFloat32(ms, dragY);
        ParseUtil.WriteInt32(ms, dragAngle);
        ParseUtil.WriteString(ms, dragEfc);
        ParseUtil.WriteArray(ms, dragSound);
        ParseUtil.WriteString(ms, effect);
        ParseUtil.WriteArray(ms, clickSound);
        ParseUtil.WriteArray(ms, quicklyClickSound);
        ParseUtil.WriteBool(ms, canHold);
        ParseUtil.WriteFloat32(ms, holdX);
        ParseUtil.WriteFloat32(ms, holdY);
        ParseUtil.WriteInt32(ms, holdAngle);
        ParseUtil.WriteByte(ms, holdFlip);
        ParseUtil.WriteInt32(ms, dirX);
        ParseUtil.WriteBool(ms, canPutHead);
        ParseUtil.WriteFloat32(ms, putHeadX);
        ParseUtil.WriteFloat32(ms, putHeadY);
        ParseUtil.WriteInt32(ms, putHeadAngle);
        ParseUtil.WriteBool(ms, hideHair);
        ParseUtil.WriteBool(ms, hideTops);
        ParseUtil.WriteBool(ms, hidePants);
        ParseUtil.WriteBool(ms, hideShoes);
        ParseUtil.WriteBool(ms, canPutFace);
        ParseUtil.WriteFloat32(ms, putFaceX);
        ParseUtil.WriteFloat32(ms, putFaceY);
        ParseUtil.WriteInt32(ms, putFaceAngle);
        ParseUtil.WriteBool(ms, canPutBody);
        ParseUtil.WriteFloat32(ms, putBodyX);
        ParseUtil.WriteFloat32(ms, putBodyY);
        ParseUtil.WriteInt32(ms, putBodyAngle);
        ParseUtil.WriteBool(ms, canPutHand);
        ParseUtil.WriteFloat32(ms, putHandX);
        ParseUtil.WriteFloat32(ms, putHandY);
        ParseUtil.WriteInt32(ms, putHandAngle);
        ParseUtil.WriteBool(ms, putHandFlip);
        ParseUtil.WriteBool(ms, canPutLeg);
        ParseUtil.WriteFloat32(ms, putLegX);
        ParseUtil.WriteFloat32(ms, putLegY);
        ParseUtil.WriteInt32(ms, putLegAngle);
        ParseUtil.WriteBool(ms, canDestroy);
        // Ids are written even when 0, unlike in ItemArchiveData.PackData, which leaves zeros out.
        // There each value has a key; here a missing value would shift all that follow.
        ParseUtil.WriteInt32(ms, headId);
        ParseUtil.WriteInt32(ms, hairId);
        ParseUtil.WriteInt32(ms, bodyId);
        ParseUtil.WriteInt32(ms, topsId);
        ParseUtil.WriteInt32(ms, topsIconId);
        ParseUtil.WriteInt32(ms, pantsId);
        ParseUtil.WriteInt32(ms, shoesId);
        ParseUtil.WriteInt32(ms, browId);
        ParseUtil.WriteInt32(ms, eyeId);
        ParseUtil.WriteInt32(ms, noseId);
        ParseUtil.WriteInt32(ms, mouthId);
        ParseUtil.WriteInt32(ms, featureId);
        ParseUtil.WriteInt32(ms, normalAngle);
        ParseUtil.WriteArray(ms, parentAngleTyes);
        ParseUtil.WriteArray(ms, parentAngles);
        ParseUtil.WriteBool(ms, clrChildAngle);
        ParseUtil.WriteInt32(ms, childAngle);
        // Alpha is lost here: a colour of 10, 20, 30 with alpha 128 is stored as the bytes 10, 20,
        // 30 and comes back with alpha 255.
        WriteColor(ms, hairColor);
        WriteColor(ms, bodyColor);
        WriteColor(ms, color);
        ParseUtil.WriteString(ms, scriptParams);
        ParseUtil.WriteArray(ms, createIds);
        ParseUtil.WriteInt32(ms, createAmount);
        ParseUtil.WriteArray(ms, changeIds);
        ParseUtil.WriteArray(ms, packIds);
        ParseUtil.WriteByte(ms, tyreId);
        ParseUtil.WriteInt32(ms, state);
        ParseUtil.WriteArray(ms, parmsKey);
        ParseUtil.WriteArray(ms, parmsVal);
        ParseUtil.WriteBool(ms, canFlip);
        ParseUtil.WriteBool(ms, canBurn);
        ParseUtil.WriteBool(ms, forceStand);
        ParseUtil.WriteBool(ms, collForceFront);
        ParseUtil.WriteByte(ms, floatType);
        ParseUtil.WriteFloat32(ms, floatWaterHeight);
        ParseUtil.WriteFloat32(ms, floatRange);
        ParseUtil.WriteBool(ms, dontPutOtherScene);
        ParseUtil.WriteBool(ms, canTouch);
        ParseUtil.WriteBool(ms, lockCamera);
        ParseUtil.WriteBool(ms, isPoison);
        // The row ends here. The fields marked as not stored are left out, so they don't survive a
        // Write followed by a Read.
        ParseUtil.WriteByte(ms, holdType);
    }

    /// <summary>
    /// Takes exactly three bytes, red first, and fills in full opacity because the stream holds no
    /// alpha. The order must match WriteColor.
    /// </summary>
    static Rgba32 ReadColor(Stream ms)
    {
        var r = ParseUtil.ReadByte(ms);
        var g = ParseUtil.ReadByte(ms);
        var b = ParseUtil.ReadByte(ms);
        return new Rgba32(r, g, b, 255);
    }

    static void WriteColor(Stream ms, Rgba32 c)
    {
        ParseUtil.WriteByte(ms, c.R);
        ParseUtil.WriteByte(ms, c.G);
        ParseUtil.WriteByte(ms, c.B);
    }

    /// <summary>
    /// ItemArchiveData.ToString uses the id field directly, so index 12 with id "abc" prints as
    /// "12.abc" whatever this method returns.
    /// </summary>
    public override string ToString() => id;
}
