/*
 * Lists the portraits of the table and clears the "new" mark of those the player has seen.
 * OnCreateData builds one item for each portrait, lays them out and makes a first visibility
 * check; each scroll then repeats that check. Seen ids are removed straight from the stored list,
 * and OnCloseData saves it and asks for the red dot to be updated.
 */
using Proto.Storage;

namespace Kelm.Game;

/// <summary>Every portrait, the owned ones first. A new one counts as seen once it has been in view.</summary>
public sealed class ViewChangeHead : ViewBase<ScriptChangeHead>
{
    /// <summary>
    /// Keyed by portrait id, so the scroll check can find the item of a new portrait.
    /// </summary>
    private readonly Dictionary<int, PlayerInfoHeadItem> mInstanceHeadItems = [];

    private static PlayerSystem Player => PlayerSystem.Instance;

    /// <summary>The stored list itself.</summary>
    private static IList<int> NewPortraits =>
        Player.StorageSystem?.GetValue<NewPortraitsInfo>(PlayerStorageInfo.NewPortraitsFieldNumber)?.NewPortraitsId
        ?? [];

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateChangeHead, EEventType.CloseChangeHead);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.scrollRectHead.ValueChanged, _ => OnScrollViewScroll());
    }

    protected override void OnCreateData(CoreEvent e)
    {
        foreach (var portrait in CalcutlatePortraitInfo())
        {
            if (
                CreateItem<PlayerInfoHeadItem>(ESubItemType.PlayerInfoHeadItem, mScript.rectHeadsContent)
                is not { } item
            )
            {
                continue;
            }

            item.Init(portrait);
            mInstanceHeadItems[portrait.PortraitId] = item;
        }
        // The items need their final positions before the check below, which also counts portraits
        // that are in view without any scrolling.
        UiLayout.Rebuild(mScript.rectHeadsContent);
        OnScrollViewScroll();
    }

    protected override void OnCloseData()
    {
        // Saved before the event, so that the removals are stored by the time the red dot is
        // updated.
        Player.StorageSystem?.Save();
        EventMgr.Instance.Dispatch(EEventType.UpdatePlayerHeadRedDot);
        mInstanceHeadItems.ReleaseAll();
    }

    /// <summary>
    /// Owned portraits come first, then by id: with 1, 3, 5 and 7 in the table and 3 and 7 owned,
    /// the order is 3, 7, 1, 5. Ids without a table row are logged and left out.
    /// </summary>
    private static IEnumerable<PortraitInfo> CalcutlatePortraitInfo()
    {
        var all = Table.Instance.m_RolePortraitProp.Keys;
        var owned = Player
            .GetPlayerInfo()
            ?.PortraitSystemInfo?.PortraitInfoMap.Values.Select(portrait => portrait.PortraitId)
            .ToHashSet()
            ?? [];
        foreach (var id in owned.Except(all))
        {
            SLogger.ErrorFormat("ViewChangeHead have gain id not in role_portrait.excel ,id : {0}", id);
        }

        foreach (var id in NewPortraits.Except(all))
        {
            SLogger.ErrorFormat("ViewChangeHead new gain id not in role_portrait.excel ,id : {0}", id);
        }

        return all.Select(id => new PortraitInfo(id, owned.Contains(id), NewPortraits.Contains(id)))
            .OrderByDescending(portrait => portrait.IsHaveGain)
            .ThenBy(portrait => portrait.PortraitId);
    }

    private void OnScrollViewScroll()
    {
        var viewport = (RectTransform)mScript.scrollRectHead.Transform;
        // Loops over a copy, because Remove changes the list itself. An id without an item is
        // never in view and stays new.
        foreach (var id in NewPortraits.ToList())
        {
            if (mInstanceHeadItems.GetValueOrDefault(id)?.IsInScrollView(viewport) == true)
            {
                NewPortraits.Remove(id);
            }
        }
    }
}
