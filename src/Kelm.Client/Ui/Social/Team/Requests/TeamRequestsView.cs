/*
 * Keeps one row per uid for the requests of one kind, with the events and row type given by the
 * subclass. An update event reaches OnArrived, which adds to the open view or dispatches the
 * create event; OnCreateData then shows that one request or all the pending ones. A remove event
 * releases the row, and the view closes once none is left.
 */
namespace Kelm.Game;

/// <summary>Opens by itself over the lobby when another player asks something, and closes with its last row.</summary>
public abstract class TeamRequestsView<TInfo, TItem>(
    EEventType create,
    EEventType close,
    EEventType update,
    EEventType remove,
    ESubItemType itemType
) : ViewBase<ScriptTeamRequests>
    where TInfo : TeamRequestInfo
    where TItem : TeamRequestItem<TInfo>, new()
{
    /// <summary>
    /// As the uid of a create event it asks for all pending requests; as that of a remove event it
    /// closes the view.
    /// </summary>
    private const ulong Everybody = 0;

    private readonly Dictionary<ulong, TItem> dicItems = [];

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        (mClickBGEnable, mAsyncLoadEnable) = (false, false);
        OpensOn(create, close);
        Always(update, OnArrived);
        Shows(remove, OnRemoved);
    }

    protected abstract Dictionary<ulong, TInfo> Pending(TeamSystem team);

    protected override void OnCreateData(CoreEvent e)
    {
        if (e.ulong1 != Everybody && e.object1 is not null)
        {
            Show(e.ulong1, e.object1 as TInfo);
        }
        else if (PlayerSystem.Instance.TeamSystem is { } team)
        {
            foreach (var (uid, info) in Pending(team))
            {
                Show(uid, info);
            }
        }
    }

    protected override void OnCloseData() => dicItems.ReleaseAll();

    private void OnArrived(CoreEvent e)
    {
        // A request that arrives in battle opens nothing and is not kept by this view.
        if (GameStateMgr.Instance.IsInState(EGameState.Battle))
        {
            return;
        }

        if (IsShowing())
        {
            Show(e.ulong1, e.object1 as TInfo);
        }
        else
        {
            // Carries the uid and the request along, so that OnCreateData shows just this row.
            EventMgr.Instance.Dispatch(create, e.ulong1, e.object1);
        }
    }

    private void OnRemoved(CoreEvent e)
    {
        if (dicItems.Remove(e.ulong1, out var item))
        {
            item.Release();
        }

        if (e.ulong1 == Everybody || dicItems.Count == 0)
        {
            OnClose();
        }
    }

    private void Show(ulong uid, TInfo? info)
    {
        // A payload that is not a TInfo arrives here as null too, and is logged without touching
        // the rows.
        if (info is null)
        {
            SLogger.ErrorFormat("{0} is null", typeof(TInfo).Name);
        }
        else if ((dicItems.GetValueOrDefault(uid) ?? CreateItem<TItem>(itemType, mScript.rectContent)) is { } item)
        {
            dicItems[uid] = item;
            item.InitShow(info);
        }
    }
}
