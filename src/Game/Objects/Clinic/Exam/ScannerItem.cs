using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The scanner head on its pole: the player slides it within a window, and its monitor moves its picture the other
/// way, so the head seems to look through the body below it.
/// </summary>
public sealed class ScannerItem : BaseItem
{
    public SceneNode? pole;
    public Vec2 originalModelPos;
    public float originalPoleX;
    public float minX = -1f;
    public float maxX = 0f;
    public float minY = -0.5f;
    public float maxY = 1.7f;
    public ScannerDisplayerItem? displayer;
    public float curX;
    public float curY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
        ZKTransform.SetLocalZ(pole, 0.00001f);
        originalPoleX = pole?.LocalPosition.X ?? 0f;
        var m = model?.LocalPosition ?? Vec3.Zero;
        originalModelPos = new Vec2(m.X, m.Y);
        curX = data.modelX;
        curY = data.modelY;
        if (curX != 0f || curY != 0f) SetModelPosition(curX, curY);
    }

    // The head is never dragged as a whole and makes no click sound.
    public override void TouchDown(TouchEventData touchEventData)
    {
        lastTouchPoint = touchEventData.curPos;
        displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.SCANNER_DISPLAYER) as ScannerDisplayerItem;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        var cur = touchEventData.curPos;
        var m = model?.LocalPosition ?? Vec3.Zero;
        SetModelPosition(m.X + cur.X - lastTouchPoint.X, m.Y + cur.Y - lastTouchPoint.Y);
        lastTouchPoint = cur;
    }

    void SetModelPosition(float x, float y)
    {
        curX = Math.Clamp(x, originalModelPos.X + minX, originalModelPos.X + maxX);
        curY = Math.Clamp(y, originalModelPos.Y + minY, originalModelPos.Y + maxY);
        if (model != null) model.LocalPosition = new Vec3(curX, curY, 0f);
        ZKTransform.SetLocalX(pole, originalPoleX - (curX - originalModelPos.X));
        if (displayer != null && Exists(displayer)) displayer.SetRelativePosition(curX - originalModelPos.X, curY - originalModelPos.Y);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.MODEL_X] = ExamText.F3(curX);
        obj[A.MODEL_Y] = ExamText.F3(curY);
    }
}
