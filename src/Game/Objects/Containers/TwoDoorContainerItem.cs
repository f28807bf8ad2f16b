using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;

namespace MapleLane.Game.Objects.Containers;

/// <summary>
/// A container with two doors, each with its own collider (the model's first two box colliders), shaped by
/// "OpenLeft"/"CloseLeft" and "OpenRight"/"CloseRight".
/// </summary>
public abstract class TwoDoorContainerItem : ContainerItem
{
    public BoxCollider? leftDoorBox;
    public BoxCollider? rightDoorBox;
    public SceneNode? openLeft;
    public SceneNode? openRight;
    public SceneNode? closeLeft;
    public SceneNode? closeRight;

    /// <summary>Finds both door colliders and their shapes; <paramref name="error"/> is logged when the model has fewer than two colliders.</summary>
    protected void InitDoors(string error)
    {
        FindDoorBoxes(this, error, out leftDoorBox, out rightDoorBox);
        openLeft = FindChild(model, "OpenLeft");
        openRight = FindChild(model, "OpenRight");
        closeLeft = FindChild(model, "CloseLeft");
        closeRight = FindChild(model, "CloseRight");
    }

    /// <summary>The model's first two box colliders; with fewer the error is logged and the missing doors keep no shape.</summary>
    static void FindDoorBoxes(ContainerItem item, string error, out BoxCollider? left, out BoxCollider? right)
    {
        left = right = null;
        var boxes = new List<BoxCollider>();
        if (item.model != null)
            foreach (var c in item.model.Components)
                if (c is BoxCollider b) boxes.Add(b);
        if (boxes.Count < 2) Trace.LogError(error);
        if (boxes.Count > 0) left = boxes[0];
        if (boxes.Count > 1) right = boxes[1];
    }

    public override void SetOpenColl()
    {
        CopyCollider(openLeft, leftDoorBox);
        CopyCollider(openRight, rightDoorBox);
    }

    public override void SetCloseColl()
    {
        CopyCollider(closeLeft, leftDoorBox);
        CopyCollider(closeRight, rightDoorBox);
    }
}
