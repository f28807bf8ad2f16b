/*
 * Pays out items on a tap and keeps the "Empty" sign in step with the number of created items
 * still listed. CheckState compares that number with createAmount, and it runs after loading,
 * after a payout and after a created item is removed.
 */
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Money;

/// <summary>A cash machine: a tap pays out one of its kinds while fewer than its amount are out, then it shows "Empty".</summary>
public class ATMItem : BaseItem
{
    public enum State { Full = 0, Empty = 1 }

    public State state = State.Full;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        CheckState();
    }

    void CheckState()
    {
        if (archiveData == null) return;
        var live = archiveData.createIndexs.Count;
        // The sign is touched only when the limit is crossed: with createAmount 3, the third item
        // out shows it, and dropping back to two hides it.
        if (live < itemData.createAmount && state == State.Empty)
        {
            FindChild(model, "Empty")?.SetActive(false);
            state = State.Full;
        }
        else if (live >= itemData.createAmount && state == State.Full)
        {
            FindChild(model, "Empty")?.SetActive(true);
            state = State.Empty;
        }
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        // The base method isn't called here, so the click sound is played directly.
        PlayQuicklyClickSound();
        if (!CreateLinks.HasStock(this))
        {
            AudioManager.Instance.PlaySound("sound_atm_error");
            return;
        }
        var item = CreateLinks.Create(CreateLinks.PickId(this), CreateLinks.PointOf(this, "CreatePoint"));
        if (item != null)
        {
            AddCreateItem(item);
            item.DropDown(GetPosition(), false);
            // Has to follow AddCreateItem, so that the new item is counted.
            CheckState();
            CreateLinks.ShowAt("efc_explode_1", item.GetPosition(), 2f);
        }
        AudioManager.Instance.PlaySound("sound_atm");
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        CheckState();
    }
}
