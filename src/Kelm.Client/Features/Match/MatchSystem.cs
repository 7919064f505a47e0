using ProtoComm;

namespace Kelm.Game;

/// <summary>Sends the choice of hero and cards, follows matchmaking, and hands a found match to the battle session.</summary>
public sealed class MatchSystem : FeatureSystem
{
    private readonly BattleLeaves mLeaves = new();
    private MatchInfo? mMatchInfo;

    // The player's search, which waits for the answer to a leave that went before it.
    private Tween? mPendingSearch;

    // The number of the player's last request to search.
    private ulong mSearch;

    // The player's search was called off after she was told that it failed, by the request of this number, answered
    // once the server has taken it. Until she searches again, a match that comes of it is declined, and news of the
    // search from before the answer is not shown.
    private bool mIsCalledOff;
    private ulong mCallOff;

    // The player has been told of a battle that the game could not play since the last search began: a server that
    // starts more of them tells her no more.
    private bool mIsUnplayableTold;

    /// <summary>Changes only when the server says so, never with a request.</summary>
    public bool IsMatching { get; private set; }

    public string? MatchingProcessLog => mMatchInfo?.MatchingProcess;

    private static int FightHeroId => Record?.FightDataInfo?.FightHeroId ?? 0;

    public override void Release()
    {
        (mMatchInfo, mSearch, mIsCalledOff, mCallOff, mIsUnplayableTold) = (null, 0, false, 0, false);
        IsMatching = false;
        mPendingSearch?.Kill();
        mPendingSearch = null;
        mLeaves.Release();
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
        if (!CheckFightHero())
        {
            return;
        }

        mIsUnplayableTold = false;
        mLeaves.NewSearch();
        mPendingSearch?.Kill();
        // The server refuses a search while it holds the player in a battle, and lets her out of one that she leaves
        // only once it answers the leave: a leave that is still being tried goes again now, and the search as soon as
        // a leave is answered, or after the pause in which the leave would go again by itself.
        if (mLeaves.Again(isRefused: false))
        {
            mPendingSearch = Tweens
                .DelayedCall(BattleLeaves.AnswerWait, () => Search(matchType, fightMode))
                .SetUnscaledTime();
            return;
        }

        Search(matchType, fightMode);
    }

    // A search called off stays so until the server takes this one (or a team's): while the server refuses it, a
    // match that still comes is the called-off search's.
    private void Search(int matchType, int fightMode)
    {
        mPendingSearch = null;
        ulong search = 0;
        search = mSearch = SendMsg.MakeMatchReq(matchType, fightMode, () => CallOffSearch(search));
    }

    // A search that the player was told had failed is called off once the server shows that it runs all the same, so
    // that no battle comes of it. Whether it still queues or has been matched already, the server is asked to drop it;
    // its refusal says only that the search has ended, and the player has read why already. One that she has made
    // again since is not called off: what the server runs now is what she asked for.
    private bool CallOffSearch(ulong search)
    {
        if (search != mSearch)
        {
            return true;
        }

        if (!IsMatching)
        {
            return false;
        }

        SLogger.Info("A search that did not answer in time runs all the same; it is called off.");
        (mIsCalledOff, mCallOff) = (true, SendMsg.CallOffMatchReq());
        StopMatching();
        return true;
    }

    public void CancelMatch() => SendMsg.CancelMatchReq();

    /// <summary>
    /// The server took the search, which ends what was called off before it, or refused it; one refused as the player is
    /// in a battle sends the leaves not yet taken again.
    /// </summary>
    public void MakeMatchRsp(int ret)
    {
        if (ret == 0)
        {
            mIsCalledOff = false;
        }
        else if ((RetErrorCode)ret == RetErrorCode.RetTeamInFight)
        {
            mLeaves.Again(isRefused: true);
        }
    }

    /// <summary>Takes the answer to the game's own call-off of a search: the server has it.</summary>
    public void CancelMatchRsp(ulong seq)
    {
        if (seq == mCallOff)
        {
            mCallOff = 0;
        }
    }

    /// <summary>Takes the answer to one of the game's leaves; a search that waits for it goes now.</summary>
    public void BattleAgainRsp(ulong seq, int ret)
    {
        if (mLeaves.Answer(seq, ret) && mPendingSearch is { } pending)
        {
            pending.Complete();
        }
    }

    /// <summary>
    /// Leaves a battle that the game will not play, and says whether the player is to be told: once since the search
    /// began, so that a server that starts one after another does not put the notice back each time it is put away.
    /// </summary>
    public bool Decline(ulong battleUid)
    {
        mLeaves.Add(battleUid);
        var isToTell = !mIsUnplayableTold;
        mIsUnplayableTold = true;
        return isToTell;
    }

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
        // News of the search that was called off, sent before the server took the call-off.
        if (mIsCalledOff && mCallOff != 0)
        {
            return;
        }

        (mIsCalledOff, mIsUnplayableTold) = (false, false);
        IsMatching = true;
        if (NetMgr.Instance.Game?.UndoWithdrawn(mSearch) == true)
        {
            return;
        }

        Events.Dispatch(EEventType.UpdateMatchingState, curMatcherCount, needMatcherCount, true);
    }

    public void MakeMatchNtf(MatchInfo? matchInfo)
    {
        // A battle that the game has left is not entered again when the server repeats its start; that costs a line.
        if (matchInfo is { BattleUid: var left } && mLeaves.IsLeft(left))
        {
            mLeaves.Repeated(left);
            return;
        }

        // No search runs while the game plays a battle, so a start of another one is none that it asked for: it is
        // declined, and the battle in hand goes on.
        if (
            !IsMatching
            && matchInfo is { BattleUid: not 0 and var other }
            && MatchBattleSystem.Instance.MatchInfo is { BattleUid: var played }
            && other != played
        )
        {
            SLogger.InfoFormat("Battle {0} starts while the game plays battle {1}; it is declined", other, played);
            mLeaves.Add(other, isAsked: false);
            return;
        }

        mMatchInfo = matchInfo;
        // The match shows that the search ran, even where no word of it came before.
        IsMatching = true;
        NetMgr.Instance.Game?.UndoWithdrawn(mSearch);
        StopMatching();
        if (Utils.CheckNull(matchInfo, "MakeMatchNtf carries no match"))
        {
            return;
        }

        if (mIsCalledOff)
        {
            SLogger.InfoFormat("Battle {0} comes of a search that was called off; it is declined", matchInfo.BattleUid);
            mLeaves.Add(matchInfo.BattleUid);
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
