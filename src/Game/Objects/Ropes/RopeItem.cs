using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Ropes;

/// <summary>
/// A hose or cord drawn from this object to a named part of another object ("target id,part name"): the last child of
/// its model carries the hanging chain, tied to the part once the place is built.
/// </summary>
public class RopeItem : BaseItem
{
    public string targetId = "";
    public string targetName = "";
    public SceneNode? target;
    public RopeChain? joint;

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
        var item = Scene.Instance.GetItemById(targetId);
        if (!Exists(item))
        {
            Trace.LogWarning(targetId + "无法找到目标物件");
            return;
        }
        target = item!.model?.Find(targetName);
        if (target == null || model == null || model.Children.Count == 0) return;
        var last = model.Children[^1];
        foreach (var chain in last.GetInChildren<RopeChain>(includeInactive: true))
        {
            if (chain.ConnectedBody != null) continue;
            chain.Connect(target);
            joint = chain;
            break;
        }
        var start = FindChild(model, "0");
        if (start != null && item is HadRopeItem tool) tool.originalPoint = start;
        var line = last.Get<Line>();
        if (line != null)
        {
            line.point1 ??= last;
            line.point2 = target;
        }
    }

    /// <summary>Re-anchors the chain to its target (off, then on again); nothing without a connected chain.</summary>
    public void ResetJoint()
    {
        if (joint == null) return;
        joint.Enabled = false;
        joint.Enabled = true;
    }

    /// <summary>Only this each frame: the rope lies just behind its target.</summary>
    protected override void OnLateFrame()
    {
        if (target == null || target.IsDestroyed) return;
        ZKTransform.SetZ(Node, target.Position.Z + 0.00001f);
    }
}
