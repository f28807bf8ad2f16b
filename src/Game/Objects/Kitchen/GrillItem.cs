/*
 * Keeps heat, sound and smoke in step with what lies on the grill. Attaching or releasing an item
 * leads to CheckState, which works out the occupied zones, sets the state and then starts or stops
 * sound and smoke; OnLateFrame cooks the children while the state is Burn. Zones, flags and smoke
 * effects are parallel lists matched by index, so they must keep the order in which Holders yields
 * the model's children.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>
/// A grill: what lies on it cooks while a grilling sound loops, and smoke rises from each zone with food in it. The
/// model children "Efc…" hold the smoke; each one's local x is the right edge of its zone, the last zone takes the rest.
/// </summary>
public class GrillItem : BaseItem
{
    public enum State { Normal = 0, Burn = 1 }

    public State state = State.Normal;
    public List<SceneNode>? efcTrans;
    public readonly List<SceneNode> smokeEfcs = new();
    public List<float>? efcIntervals;
    public List<bool>? smokeEnableds;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state == State.Burn) HeatSource.CookChildren(this, Clock.FrameTime);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var attached = base.AttachItem(item, depthType, attachType, updatePosition);
        if (item.itemData.canBurn) item.StartBurn();
        // Comes after the base call because CheckState reads childItems, which must already
        // reflect the change.
        CheckState();
        return attached;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckState();
    }

    public void CheckState()
    {
        // Must precede ShowSmokeEffect, which passes these flags on to the effects.
        CalculateSmokeEnabled();
        state = childItems.Count > 0 ? State.Burn : State.Normal;
        if (childItems.Count == 0)
        {
            RemoveAudioPlayer();
            HideSmokeEffect();
        }
        else
        {
            // Restarted from its beginning on every new piece.
            AudioManager.Instance.PlayAudio(AudioConst.GRILLING, true, GetAudioPlayer(true));
            ShowSmokeEffect();
        }
    }

    IEnumerable<SceneNode> Holders()
    {
        if (model == null) yield break;
        foreach (var c in model.Children)
            if (c.Name.StartsWith("Efc", StringComparison.Ordinal)) yield return c;
    }

    public void CalculateSmokeEnabled()
    {
        // The edges are read once and kept; later calls only recompute the flags. ShowSmokeEffect
        // moves the holders in z alone, so the stored x values stay valid.
        if (smokeEnableds == null || efcIntervals == null)
        {
            smokeEnableds = new List<bool>();
            efcIntervals = new List<float>();
            foreach (var h in Holders())
            {
                smokeEnableds.Add(false);
                efcIntervals.Add(h.LocalPosition.X);
            }
        }
        // With no holders the zone index below would be -1.
        if (smokeEnableds.Count == 0) return;
        for (var i = 0; i < smokeEnableds.Count; i++) smokeEnableds[i] = false;
        foreach (var child in childItems)
        {
            var x = child.Node.LocalPosition.X;
            var zone = efcIntervals.Count - 1;
            // The first edge at or beyond x wins, so the holders must be ordered by rising x. With
            // edges -1, 0 and 1, food at 0.3 falls in zone 2, food at exactly 0 in zone 1, and
            // food at 1.7 matches none and keeps the last zone, 2.
            for (var i = 0; i < efcIntervals.Count; i++)
                if (efcIntervals[i] >= x)
                {
                    zone = i;
                    break;
                }
            smokeEnableds[zone] = true;
        }
    }

    bool SmokeInFront => itemData.scriptParams == "1";

    public void ShowSmokeEffect()
    {
        if (string.IsNullOrEmpty(itemData.effect) || model == null) return;
        if (efcTrans == null)
        {
            // Set once, on the first smoke, for all the model's children and not just the holders.
            // In front, the depth includes the front thickness: 0.001 gives -0.00119.
            var z = SmokeInFront ? -0.00019f - (depthSystem?.frontThickness ?? 0f) : -0.00001f;
            foreach (var c in model.Children)
            {
                var p = c.LocalPosition;
                c.LocalPosition = new Vec3(p.X, p.Y, z);
            }
            efcTrans = Holders().ToList();
        }
        if (smokeEfcs.Count < efcTrans.Count)
        {
            smokeEfcs.Clear();
            foreach (var holder in efcTrans)
            {
                var efc = SpawnEffectAt(holder, itemData.effect);
                if (efc == null) continue;
                // Kept inactive so that empty zones show nothing until UpdateSmokeEfc first turns
                // them on.
                efc.SetActive(false);
                smokeEfcs.Add(efc);
            }
        }
        UpdateSmokeEfc();
    }

    public void UpdateSmokeEfc()
    {
        for (var i = 0; i < smokeEfcs.Count; i++)
        {
            var on = smokeEnableds != null && i < smokeEnableds.Count && smokeEnableds[i];
            if (on) smokeEfcs[i].SetActive(true);
            // An effect switched off only has its loop ended; its node is not deactivated here.
            SetEffectLoop(smokeEfcs[i], on);
        }
    }

    public void HideSmokeEffect()
    {
        foreach (var efc in smokeEfcs) SetEffectLoop(efc, false);
    }

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        if (efcTrans == null || !SmokeInFront) return;
        // Same formula as in ShowSmokeEffect, so change both together; before the first smoke
        // there are no stored holders to move.
        var z = -0.00019f - (depthSystem?.frontThickness ?? 0f);
        foreach (var h in efcTrans)
        {
            var p = h.LocalPosition;
            h.LocalPosition = new Vec3(p.X, p.Y, z);
        }
    }
}
