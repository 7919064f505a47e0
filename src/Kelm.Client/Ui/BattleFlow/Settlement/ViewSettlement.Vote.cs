/*
 * Runs the vote on another battle within the result page. Vote only sends the answer;
 * OnUpdateLastBattleInfo then reads the status of each uid in mSelfTeamUidList, refreshes the
 * marks and buttons, and starts the countdown or leaves for the next match. UpdateCountDown,
 * called from the page's Update, enforces the deadline. OpenVote registers the callback once
 * InitTeam has filled the team collections, and CloseVote unregisters it before they are emptied.
 */
using ProtoComm;

namespace Kelm.Game;

// The vote to play again. Every answer, the own one too, arrives as a patch of the player record.
public sealed partial class ViewSettlement
{
    private bool mIsInBattleAgainCountDown;
    private int mBattleAgainCountDownTime;
    private double mBattleAgainCountDownTimeStamp;

    private void UpdateCountDown()
    {
        if (!mIsInBattleAgainCountDown)
        {
            return;
        }

        // Whole elapsed seconds are taken off the configured wait: with a wait of 10 and 3.7
        // passed, the cast gives 3 and "7s" is shown.
        var remaining = mBattleAgainCountDownTime - (int)(Utils.GetUnixTimeStamp() - mBattleAgainCountDownTimeStamp);
        if (remaining > 0)
        {
            mScript.countDownTime.Value = $"{remaining}s";
        }
        else
        {
            FinishCountDown();
        }
    }

    /// <summary>
    /// Without a vote system a player counts as not having answered.
    /// </summary>
    private static BattleAgainStatus StatusOf(ulong uid) =>
        Player.BattleAgainSystem?.GetBattleAgainStatus(uid) ?? BattleAgainStatus.Invalid;

    private static ulong GetLastBattleUid() => Player.GetPlayerInfo()?.FightDataInfo?.LastBattleInfo?.BattleUid ?? 0;

    /// <summary>
    /// A battle uid of 0 means that no last battle is recorded, and nothing is sent.
    /// </summary>
    private static void Vote(bool isAgain)
    {
        if (GetLastBattleUid() is not 0 and var battleUid)
        {
            SendMsg.BattleAgainReq(battleUid, isAgain);
        }
    }

    private static void OnBtnExitClick()
    {
        Vote(false);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleExit);
    }

    private static void LeaveForNextMatch()
    {
        // Set ahead of the exit event, so that its handlers already find it.
        Player.BattleAgainSystem?.SetAutoMatch(true);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleExit);
    }

    private static bool HasLeftOwnParty(ulong uid) =>
        uid != Player.GetUID()
        && Player.TeamSystem is { } party
        && party.IsInTeam()
        && party.IsTeamer(uid)
        && StatusOf(uid) == BattleAgainStatus.Leave;

    private void OpenVote()
    {
        // A missing option gives 0, which ends a countdown at its first update.
        mBattleAgainCountDownTime = Table.Instance.GetBattleOption(BattleOptionType.BattleAgainWaitInterval)?.Value
            ?? 0;
        mIsInBattleAgainCountDown = false;
        UIUtils.SetActive(mScript.countDownTime, false);
        GprotosyncAgent.RegisterUpdateCallBack(OnUpdateLastBattleInfo, RecordPaths.LastBattle);
    }

    private void CloseVote()
    {
        GprotosyncAgent.UnregisterUpdateCallBack(OnUpdateLastBattleInfo, RecordPaths.LastBattle);
        mIsInBattleAgainCountDown = false;
        UpdateBattleAgainState(BattleAgainStatus.Invalid, isTeamerLeave: false);
    }

    private void OnUpdateLastBattleInfo()
    {
        if (mSelfTeamUidList.Count == 0)
        {
            return;
        }

        // Needs distinct uids, which InitTeam ensures. The list also holds members who got no item
        // on the screen, so their answers count too.
        var answers = mSelfTeamUidList.ToDictionary(uid => uid, StatusOf);
        foreach (var (uid, item) in mSelfTeamHeroItemDic)
        {
            item.UpdateBattleAgainState(answers[uid]);
        }

        var own = answers.GetValueOrDefault(Player.GetUID());
        // One open answer keeps the vote going. With Confirm, Leave, Confirm nobody is open, and a
        // player who confirmed moves on.
        if (answers.ContainsValue(BattleAgainStatus.Invalid))
        {
            UpdateBattleAgainState(own, mSelfTeamUidList.Exists(HasLeftOwnParty));
            if (own != BattleAgainStatus.Leave && answers.ContainsValue(BattleAgainStatus.Confirm))
            {
                StartCountDown();
            }
        }
        else if (own == BattleAgainStatus.Confirm)
        {
            LeaveForNextMatch();
        }
    }

    private void UpdateBattleAgainState(BattleAgainStatus status, bool isTeamerLeave)
    {
        // A status number outside the enum leaves the buttons as they were.
        if (!Enum.IsDefined(status))
        {
            return;
        }

        UIUtils.SetActive(mScript.btnAgain, status == BattleAgainStatus.Invalid);
        UIUtils.SetActive(mScript.waitTeamerRect, status == BattleAgainStatus.Confirm);
        UIUtils.SetActive(mScript.teamerCancledRect, status == BattleAgainStatus.Leave && isTeamerLeave);
        UIUtils.SetActive(mScript.btnAgainDisableRect, status == BattleAgainStatus.Leave && !isTeamerLeave);
    }

    private void StartCountDown()
    {
        // Later patches must not move the start time, or each new answer would prolong the wait.
        if (mIsInBattleAgainCountDown)
        {
            return;
        }

        (mIsInBattleAgainCountDown, mBattleAgainCountDownTimeStamp) = (true, Utils.GetUnixTimeStamp());
        UIUtils.SetActive(mScript.countDownTime, true);
    }

    private void FinishCountDown()
    {
        mIsInBattleAgainCountDown = false;
        mScript.countDownTime.Value = LanMgr.Instance.GetText("team_off_time");
        switch (StatusOf(Player.GetUID()))
        {
            // Silence until the deadline counts as a refusal.
            case BattleAgainStatus.Invalid:
                Vote(false);
                break;
            case BattleAgainStatus.Confirm:
                LeaveForNextMatch();
                break;
        }
    }
}
