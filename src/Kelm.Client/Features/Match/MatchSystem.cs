using ProtoComm;

namespace Kelm.Game;

/// <summary>Sends the choice of hero and cards, follows matchmaking, and hands a found match to the battle session.</summary>
public sealed class MatchSystem : FeatureSystem
{
    private MatchInfo? mMatchInfo;

    // The number of the player's last request to search.
    private ulong mSearch;

    /// <summary>Changes only when the server says so, never with a request.</summary>
    public bool IsMatching { get; private set; }

    public string? MatchingProcessLog => mMatchInfo?.MatchingProcess;

    private static int FightHeroId => Record?.FightDataInfo?.FightHeroId ?? 0;

    public override void Release()
    {
        (mMatchInfo, mSearch) = (null, 0);
        IsMatching = false;
        base.Release();
    }

    public void SetFightHero(int heroId) => SendMsg.SetFightHeroReq(heroId);

    public void SetSkillCardGroup(int heroId, int groupIdx, List<int> skillCardIds) =>
        SendMsg.SetSkillCardGroupReq(heroId, groupIdx, skillCardIds);

    public void SetUsedSkillCardGroup(int heroId, int groupIdx) => SendMsg.SetUsedSkillCardGroupReq(heroId, groupIdx);

    public void EditSkillCardGroupName(int heroId, int groupIdx, string name) =>
        SendMsg.EditSkillCardGroupNameReq(heroId, groupIdx, name);

    public void StartMatch(int matchType, int fightMode)
    {
        if (CheckFightHero())
        {
            mSearch = SendMsg.MakeMatchReq(matchType, fightMode, CallOffSearch);
        }
    }

    // A search that the player was told had failed is called off once the server shows that it runs all the same, so
    // that no battle comes of it.
    private bool CallOffSearch()
    {
        if (!IsMatching)
        {
            return false;
        }

        SLogger.Info("A search that did not answer in time runs all the same; it is called off.");
        SendMsg.CallOffMatchReq();
        StopMatching();
        return true;
    }

    public void CancelMatch() => SendMsg.CancelMatchReq();

    public void SetFightHeroRsp()
    {
        SLogger.InfoFormat("SetFightHeroRsp, fight heros: {0}", FightHeroId);
        Events.Dispatch(EEventType.SelectNewHero);
    }

    public void SetSkillCardGroupRsp() => Events.Dispatch(EEventType.SelectNewSkillCardGroup);

    public void SetUsedSkillCardGroupRsp() => Events.Dispatch(EEventType.SelectNewSkillCardGroupIdx);

    public void EditSkillCardGroupNameRsp() => Events.Dispatch(EEventType.UpdateSkillCardGroupName);

    public void PrepareMatchNtf(int matchType, int fightMode, int curMatcherCount, int needMatcherCount)
    {
        IsMatching = true;
        if (NetMgr.Instance.Game?.UndoWithdrawn(mSearch) == true)
        {
            return;
        }

        Events.Dispatch(EEventType.UpdateMatchingState, curMatcherCount, needMatcherCount, true);
    }

    public void MakeMatchNtf(MatchInfo? matchInfo)
    {
        mMatchInfo = matchInfo;
        StopMatching();
        if (Utils.CheckNull(matchInfo, "MakeMatchNtf carries no match"))
        {
            return;
        }

        // Only a match that leads to a battle holds the awards back.
        Player.AssetSystem?.HoldForBattle();

        MatchBattleSystem.Instance.SetBattleData(matchInfo, Player.GetUID(), false);
        MatchBattleSystem.Instance.ConnectBattleServer();
        SLogger.InfoFormat("MakeMatchNtf:{0}", MatchingProcessLog);
    }

    /// <summary>Whoever of the team cancelled, the search is over for all.</summary>
    public void CancelMatchNtf(ulong uid)
    {
        StopMatching();
        Player.AssetSystem?.EndHold();
    }

    private void StopMatching()
    {
        IsMatching = false;
        Events.Dispatch(EEventType.UpdateMatchingState, false);
    }

    private static bool CheckFightHero()
    {
        if (FightHeroId >= 0)
        {
            return true;
        }

        SLogger.ErrorFormat("Cannot start a match with hero {0}", FightHeroId);
        return false;
    }
}
