using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The scanner's monitor: its picture moves against the head and lights while a person lies on the vibrating table.</summary>
public sealed class ScannerDisplayerItem : BaseItem
{
    // Just in front of the light box's screen, wherever the picture moves (at the screen's own depth it can fall behind it).
    const float PICTURE_Z = -0.00001f;

    public SceneNode? displayer;
    public Vec2 originalPos;
    public float curX;
    public float curY;
    SpriteView? picture;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        displayer = TemplateParts.Require(this, model, "Displayer");
        picture = displayer?.Get<SpriteView>();
        if (displayer != null)
        {
            var p = displayer.LocalPosition;
            originalPos = new Vec2(p.X, p.Y);
            displayer.LocalPosition = new Vec3(p.X, p.Y, PICTURE_Z);
        }
        curX = data.modelX;
        curY = data.modelY;
        if (curX != 0f || curY != 0f) Place();
    }

    public void SetRelativePosition(float x, float y)
    {
        curX = -0.3f * x;
        curY = -0.91f * y;
        Place();
    }

    void Place()
    {
        if (displayer != null) displayer.LocalPosition = new Vec3(originalPos.X + curX, originalPos.Y + curY, PICTURE_Z);
    }

    public void IsShowDisplayer(bool val)
    {
        if (picture != null) picture.Color = val ? ColorF.White : new ColorF(0f, 0f, 0f, 1f);
    }

    public bool IsLit => picture?.Color == ColorF.White;

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.MODEL_X] = ExamText.F3(curX);
        obj[A.MODEL_Y] = ExamText.F3(curY);
    }
}
