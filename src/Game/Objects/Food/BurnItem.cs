/*
 * Switches a cooking surface between two states by whether it holds children. AttachItem turns
 * Burn on and ReleaseAttachItem turns it off once the last child is gone, both through
 * ChangeState, which starts or stops the looping sound and the smoke together. While Burn lasts,
 * OnLateFrame hands the frame time to HeatSource, which cooks the children. Smoke anchors are
 * collected on first use and kept.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Food;

/// <summary>
/// A heat source (a pan, a grill): while anything lies on it, it sizzles, smokes from its "Efc…" children and cooks
/// every child that can brown.
/// </summary>
public class BurnItem : BaseItem
{
    public enum State { Normal = 0, Burn = 1 }

    public const string GRILL_SOUND = "sound_grilling";

    public State state;
    public List<SceneNode>? efcTrans;
    public readonly List<SceneNode> smokeEfcs = new();

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state != State.Burn) return;
        HeatSource.CookChildren(this, Clock.FrameTime);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // When the base refuses the item, nothing starts cooking. An item that cannot brown still
        // turns the heat on.
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (item.itemData.canBurn) item.StartBurn();
        ChangeState((int)State.Burn);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // The base has already taken the item out of childItems, so with two items on the pan the
        // first release leaves it burning.
        if (state == State.Burn && childItems.Count == 0) ChangeState((int)State.Normal);
    }

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        // efcTrans stays null until the first smoke. The anchors follow frontThickness: at 0.01
        // they go to local z -0.01019, nearer the camera than what is stacked in front.
        if (efcTrans == null || itemData.scriptParams != "1") return;
        var front = depthSystem?.frontThickness ?? 0f;
        foreach (var e in efcTrans) ZKTransform.SetLocalZ(e, -0.00019f - front);
    }

    public void ChangeState(int val)
    {
        // Without this exit, each further item put on would start the sound again.
        if (val == (int)state) return;
        state = val == (int)State.Burn ? State.Burn : State.Normal;
        if (state == State.Burn)
        {
            AudioManager.Instance.PlayAudio(GRILL_SOUND, true, GetAudioPlayer(true));
            ShowSmokeEffect();
        }
        else
        {
            RemoveAudioPlayer();
            HideSmokeEffect();
        }
    }

    public void ShowSmokeEffect()
    {
        var name = itemData.effect;
        if (string.IsNullOrEmpty(name) || model == null) return;
        if (efcTrans == null)
        {
            var z = itemData.scriptParams == "1" ? -0.00019f - (depthSystem?.frontThickness ?? 0f) : -ZAxisConst.ITEM_INSIDE_GAP;
            efcTrans = new List<SceneNode>();
            foreach (var child in model.Children)
            {
                ZKTransform.SetLocalZ(child, z);
                if (child.Name.StartsWith("Efc", StringComparison.Ordinal)) efcTrans.Add(child);
            }
        }
        if (smokeEfcs.Count != efcTrans.Count)
        {
            smokeEfcs.Clear();
            foreach (var anchor in efcTrans)
            {
                var efc = SpawnEffectAt(anchor, name);
                if (efc != null) smokeEfcs.Add(efc);
            }
        }
        foreach (var e in smokeEfcs) SetEffectLoop(e, true);
    }

    public void HideSmokeEffect()
    {
        // Only the looping ends; the instances stay in smokeEfcs for the next ShowSmokeEffect.
        foreach (var e in smokeEfcs) SetEffectLoop(e, false);
    }
}
