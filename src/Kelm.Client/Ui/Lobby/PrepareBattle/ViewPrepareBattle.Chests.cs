/*
 * Keeps one ChestItem for each filled slot, releasing, creating and updating them from the chest
 * system's records on its event and whenever a countdown ends.
 */
namespace Kelm.Game;

// The chest slots, which count from 1.
public sealed partial class ViewPrepareBattle
{
    private readonly Dictionary<int, ChestItem> mChestItems = [];

    private void InstallChests()
    {
        Shows(EEventType.UpdateChestInfo, _ => UpdateChestInfo());
        Shows(EEventType.SetChestStateToBeOpen, e => mChestItems.GetValueOrDefault(e.int1)?.SetStateToBeOpenForGuide());
    }

    private void UpdateChestInfo()
    {
        // Without a chest system the set is empty, which releases all the items.
        var chests = Player.ChestSystem?.GetRankChestInfos() ?? [];
        mChestItems.ReleaseWhere(idx => !chests.ContainsKey(idx));
        foreach (var (idx, chest) in chests)
        {
            if ((mChestItems.GetValueOrDefault(idx) ?? CreateChestItem(idx)) is { } item)
            {
                item.UpdateInfo(chest);
            }
        }
    }

    private ChestItem? CreateChestItem(int idx)
    {
        // Slot 1 maps to index 0; a number outside the list gives null, and that chest is skipped.
        if (
            mScript.rectChestSlotList.ElementAtOrDefault(idx - 1) is not { } slot
            || CreateItem<ChestItem>(ESubItemType.ChestItem, slot) is not { } item
        )
        {
            return null;
        }

        item.Init(idx, onUnlocked: UpdateChestInfo);
        return mChestItems[idx] = item;
    }
}
