/*
 * Turns each quick chat notice from a hero of the player's own team into a banner. AddBanner
 * checks the sender, the team and the message row, creates the banner and gives it a callback that
 * releases it and takes it off the list. The list holds banners on display as well as those still
 * sliding away, so closing the view can release them all.
 */
namespace Kelm.Game;

/// <summary>Shows the own team's quick chat as banners; a new one pushes the last one out.</summary>
public sealed class ViewBattleQuickChatBroadcast : ViewBase<ScriptBattleQuickChatBroadcast>
{
    private readonly List<BattleQuickChatBroadcastItem> mItems = [];

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        OpensOn(EEventType.CreateBattleQuickChatBroadcast, EEventType.CloseBattleQuickChatBroadcast);
        Shows(EEventType.BattleQuickChatNtf, CatchUp.Live(e => AddBanner(e.int1, e.int2)));
    }

    protected override void OnCloseData() => mItems.ReleaseAll();

    private void AddBanner(int eid, int id)
    {
        if (BattleSystem.Instance.GetEntityInfo(eid) is not { Type: (int)GameEntityType.Hero, HeroInfo: { } hero })
        {
            SLogger.ErrorFormat("heroEntity is null.eid:{0}", eid);
            return;
        }
        // Calls of the other team are no error and are dropped silently.
        if (hero.FactionType != (int)BattleSystem.Instance.GetSelfFactionType())
        {
            return;
        }

        if (Table.Instance.GetBattleQuickChatProp(id) is not { } row)
        {
            SLogger.ErrorFormat("quickChatProp is null.id:{0}", id);
            return;
        }
        if (
            row.BroadcastTextId.Length == 0
            || CreateItem<BattleQuickChatBroadcastItem>(ESubItemType.BattleQuickChatBroadcastItem, mScript.content)
                is not { } banner
        )
        {
            return;
        }

        banner.Init(hero.HeroId, row, () =>
        {
            banner.Release();
            mItems.Remove(banner);
        });
        // Must come before the Add, or the new banner would dismiss itself. Only the last one
        // needs telling, as those before it were told when their successors came.
        mItems.LastOrDefault()?.Disappear();
        mItems.Add(banner);
    }
}
