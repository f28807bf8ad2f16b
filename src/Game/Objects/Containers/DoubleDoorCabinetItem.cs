using MapleLane.Game.Model;

namespace MapleLane.Game.Objects.Containers;

/// <summary>A cabinet with two doors (a fridge): each door has its own collider, shaped by "OpenLeft"/"CloseLeft" and "OpenRight"/"CloseRight".</summary>
public class DoubleDoorCabinetItem : TwoDoorContainerItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        InitDoors("双开门柜配置错误！");
    }
}
