using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Curtains;

/// <summary>
/// A roller blind: the finger pulls the blind (the model) up and down between the item's marks "MinY" and "MaxY"; rolled
/// up it hides behind "Mask". Its height is saved. Without both marks the blind stays where it hangs.
/// </summary>
public class CurtainBItem : BaseItem
{
    public float minY;
    public float maxY;
    public float curY;
    public float lastTouchY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var low = FindChild(Node, "MinY");
        var high = FindChild(Node, "MaxY");
        var rest = model?.LocalPosition.Y ?? 0f;
        minY = low?.LocalPosition.Y ?? rest;
        maxY = high?.LocalPosition.Y ?? rest;
        if (low == null || high == null) minY = maxY = rest;
        ZKTransform.SetLocalZ(FindChild(Node, "Mask"), -ZAxisConst.ITEM_INSIDE_GAP);
        curY = data.modelY;
        if (curY != 0f) SetCurY(curY);
    }

    public void SetCurY(float y)
    {
        if (y < minY) y = minY;
        else if (y > maxY) y = maxY;
        curY = y;
        ZKTransform.SetLocalY(model, y);
    }

    public override void TouchDown(TouchEventData touchEventData) => lastTouchY = touchEventData.curPos.Y;

    public override void TouchMove(TouchEventData touchEventData)
    {
        var y = touchEventData.curPos.Y;
        SetCurY((model?.LocalPosition.Y ?? 0f) + (y - lastTouchY));
        lastTouchY = y;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.MODEL_Y] = curY.ToString("F3", CultureInfo.InvariantCulture);
    }
}
