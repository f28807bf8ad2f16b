using MapleLane.Game.App;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Money;

/// <summary>A vending machine: its product boxes drop their products from its outlet, "CreatePoint".</summary>
public class VendingMachineItem : BaseItem
{
    public Vec3 GetCreatePosition()
    {
        var point = FindChild(model, "CreatePoint");
        if (point != null) return point.Position;
        Trace.LogError(itemData.id + "未配置创建点");
        return GetPosition();
    }
}
