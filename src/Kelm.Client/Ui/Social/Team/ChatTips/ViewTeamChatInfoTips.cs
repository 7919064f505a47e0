/*
 * Adds a tip to its rectangle on each AddTeamChatInfoTips event and sends the tips already there
 * floating away. A tip reports the end of its float to OnItemDisappear, which releases it and
 * takes it off the list.
 */
namespace Kelm.Game;

/// <summary>Tells a player on the battle page that something was said in the team's chat.</summary>
public sealed class ViewTeamChatInfoTips()
    : EmbeddedView<ScriptTeamChatInfoTips>(EEventType.CreateTeamChatInfoTips, EEventType.CloseTeamChatInfoTips)
{
    private const int AboveThePage = 6;

    private readonly List<TeamChatInfoTipsItem> mItems = [];

    public override void OnInstall()
    {
        base.OnInstall();
        Shows(EEventType.AddTeamChatInfoTips, _ => AddTip());
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mParentView = e.object1 as ViewBase;
        MoveInto(e.object2 as Transform);
    }

    protected override void OnCloseData() => mItems.ReleaseAll();

    private void AddTip()
    {
        // Without a team system the count is null, which fails the test as 0 and 1 do, so a tip
        // needs at least 2 members.
        if (PlayerSystem.Instance.TeamSystem?.GetTeamerCount() is not > 1)
        {
            return;
        }

        mParentView?.SetChildLayer(mScript.SceneObject, AboveThePage);
        mItems.ForEach(item => item.OnStartDisappear());
        if (CreateItem<TeamChatInfoTipsItem>(ESubItemType.TeamChatInfoTipsItem, mScript.Rect) is not { } tip)
        {
            return;
        }

        tip.Init(OnItemDisappear);
        mItems.Add(tip);
    }

    private void OnItemDisappear(TeamChatInfoTipsItem tip)
    {
        tip.Release();
        mItems.Remove(tip);
    }
}
