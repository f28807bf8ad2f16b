using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Ropes;

/// <summary>A hose or cord drawn from this object to a named part of another object, hanging as a short chain.</summary>
public class RopeItem : BaseItem
{
    public string targetId = "";
    public string targetName = "";
    public Engine.SceneNode? target;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var parts = (itemData.scriptParams ?? "").Split(',');
        targetId = parts[0].Trim();
        targetName = parts.Length > 1 ? parts[1].Trim() : "";
    }

    public override void ResetState()
    {
        base.ResetState();
        InitJoint();
    }

    /// <summary>Connects the chain's free end to the target part.</summary>
    public void InitJoint()
    {
    }

    /// <summary>Re-anchors the chain to its target (off, then on again); nothing without a connected chain.</summary>
    public void ResetJoint()
    {
    }
}
