/*
 * Keeps a drip bag's level in fillAmount and mirrors it in the liquid's material. Init restores
 * the level, PackData saves it, and a stand drains it through MinusFillAmount; CheckColls offers a
 * dropped bag to stands.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>A drip bag: its liquid "WaterFill" shows the level; dropped on a stand's hook it hangs there. The level is saved as level - 1.</summary>
public sealed class InfusionBagItem : BaseItem
{
    public float fillAmount;
    public SpriteView? waterSprite;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        waterSprite = TemplateParts.Require(this, model, "WaterFill")?.Get<SpriteView>();
        FillMaterial.Setup(waterSprite);
        if (waterSprite != null) waterSprite.Color = itemData.bodyColor.ToColorF();
        // The record holds level minus one, so 0 means full and -0.25 gives 0.75. NaN would pass
        // through the clamp, so it is treated as full.
        var level = data.floatParam1 + 1f;
        SetFillAmount(float.IsNaN(level) ? 1f : Math.Clamp(level, 0f, 1f));
    }

    public override void CheckColls()
    {
        // The first stand that accepts the bag ends the search; the ordinary drop handling runs
        // only if none does.
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || t.type != ItemComponentTrigger.Type.InfusionBagBox) continue;
            if (t.owner is InfusionSupportItem stand && Exists(stand) && stand.itemData.scriptType == ItemScriptTypeConst.INFUSION_SUPPORT
                && stand.ChangeInfusionBag(this))
                return;
        }
        base.CheckColls();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.FLOAT_PARAM_1] = R.Number(fillAmount - 1f);
    }

    public void SetFillAmount(float val)
    {
        fillAmount = val;
        FillMaterial.SetFill(waterSprite, val);
    }

    public void MinusFillAmount(float val)
    {
        // Half of val is taken: 0.3 with val 0.8 would give -0.1 and becomes 0.
        if (fillAmount > 0f) SetFillAmount(MathF.Max(0f, fillAmount - val * 0.5f));
    }
}
