using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cups;

/// <summary>A cup whose liquid keeps the colour its model was drawn with (milk, a glass of juice).</summary>
public class ColourlessCupItem : CupItem
{
    public override void InitWater(ItemArchiveData data)
    {
        waterSprite = FindChild(model, "WaterFill")?.Get<MapleLane.Engine.Rendering.SpriteView>();
        FillMaterial.Setup(waterSprite);
        if (waterSprite != null) liquidColor = waterSprite.Color.ToRgba32();
        SetFillAmount(Clamp01(data.floatParam1));
        needMixColor = false;
    }

    public override void PackDetailData(JsonObject obj) => obj[A.FLOAT_PARAM_1] = R.Number(fillAmount);

}
