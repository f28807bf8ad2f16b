/*
 * Adds cooking to a container, with isBurn as the one switch for heat, sound and smoke. SetState
 * turns it on when the door is shut on at least one child item and off otherwise, OnLateFrame
 * heats the children while it is on, and taking out the last item turns it off.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Containers;

/// <summary>An oven: closed on food, it cooks (the food browns), sizzles and smokes from its child "Efc"; opening it stops cooking.</summary>
public class OvenItem : ContainerItem
{
    public const string GRILL_SOUND = "sound_grilling";

    public bool isBurn;
    public SceneNode? smokeEfc;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isBurn) return;
        HeatSource.CookChildren(this, Clock.FrameTime);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // An item refused by the base must not start to burn; an accepted one joins a cooking
        // already under way.
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (isBurn && item.itemData.canBurn) item.StartBurn();
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // The base call comes first, so that the count is read after the release.
        if (isBurn && childItems.Count == 0) IsBurn(false);
    }

    public override void SetState(int val)
    {
        base.SetState(val);
        // With a door animation, SetState runs when the animation ends, so cooking starts and
        // stops then and not at the tap. Any child item counts, whether it can burn or not.
        IsBurn(state == State.Close && childItems.Count > 0);
    }

    public void IsBurn(bool val)
    {
        // SetState also runs when nothing has changed; this check keeps the sound and smoke from
        // being started again.
        if (val == isBurn) return;
        isBurn = val;
        if (val)
        {
            ShowSmokeEffect();
            AudioManager.Instance.PlayAudio(GRILL_SOUND, true, GetAudioPlayer(true));
        }
        else
        {
            SetEffectLoop(smokeEfc, false);
            RemoveAudioPlayer();
        }
    }

    public void ShowSmokeEffect()
    {
        var name = itemData.effect;
        if (string.IsNullOrEmpty(name)) return;
        // A living effect node is reused and only its loop is switched back on; a new one is
        // spawned when there is none or it has died.
        if (smokeEfc == null || !smokeEfc.IsAlive)
        {
            var anchor = FindChild(model, "Efc");
            if (anchor == null) return;
            smokeEfc = SpawnEffectAt(anchor, name);
            if (smokeEfc == null) return;
        }
        SetEffectLoop(smokeEfc, true);
    }
}
