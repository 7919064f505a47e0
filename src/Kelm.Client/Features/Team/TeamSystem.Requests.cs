/*
 * Checks each team request of the player against its guards and sends it only when none applies. A
 * guard logs or shows a tip and returns its condition, so a chain of them stops at the first that
 * applies and reports only that one. A request that first needs a team created or left passes a
 * callback to CreateTeam or LeaveTeam; the answer's handler runs it, and the request starts again
 * from its first guard.
 */
using System.Runtime.CompilerServices;

namespace Kelm.Game;

// What the player asks of the server, each behind its guards. A refused request sends nothing.
public sealed partial class TeamSystem
{
    private readonly PlayerTimers mInviteCoolDowns = new();
    private readonly PlayerTimers mApplyCoolDowns = new();
    /// <summary>
    /// Callbacks of all creations still waiting for an answer; the first answer takes and runs them
    /// together.
    /// </summary>
    private Action<bool>? mCreateTeamCallBack;
    private Action<bool>? mLeaveTeamCallBack;

    /// <summary>Seconds before the same player may be invited again.</summary>
    public int InviteCD => mInviteCoolDowns.Seconds;

    /// <summary>Seconds before the same player may be applied to again.</summary>
    public int ApplyCD => mApplyCoolDowns.Seconds;

    public int GetInviteCdLeftTime(ulong uid) => mInviteCoolDowns.SecondsLeft(uid);

    public int GetApplyCdLeftTime(ulong uid) => mApplyCoolDowns.SecondsLeft(uid);

    public void GetMyTeamInfoReq()
    {
        // Asks only when the team info names a team id although IsInTeam is false; a null info or
        // an id of 0 sends nothing.
        if (!Refuse(IsInTeam(), "already in a team") && GetTeamSystemInfo() is { TeamId: not 0 })
        {
            SendMsg.GetMyTeamInfoReq();
        }
    }

    public void GetMyTeamInfoRsp() => Player.ChatSystem?.InitLocalTeamChatInfo();

    public void CreateTeam(int matchType, Action<bool>? callBack = null)
    {
        if (Refuse(IsInTeam(), "already in a team") || Refuse(matchType == 0, "invalid match type"))
        {
            return;
        }

        // Adds to the callbacks already waiting, and does so before sending so that the answer
        // finds it. A creation refused above never calls its callback.
        mCreateTeamCallBack += callBack;
        SendMsg.CreateTeamReq(matchType);
    }

    /// <summary>Judged by the team's notification, which comes before the answer.</summary>
    public void CreateTeamRsp() => Take(ref mCreateTeamCallBack)?.Invoke(IsInTeam());

    /// <summary>Creates a team first when the player has none.</summary>
    public void InviteToTeam(int matchType, ulong uid)
    {
        if (
            Refuse(uid == 0, "invalid uid")
            || Refuse(matchType == 0, "invalid match type")
            || Refuse(uid == Player.GetUID(), "cannot invite oneself")
        )
        {
            return;
        }

        if (!IsInTeam())
        {
            // The invitation is run again from the top once the team exists; if the creation
            // fails, it is dropped.
            CreateTeam(matchType, OnSuccess(() => InviteToTeam(matchType, uid)));
            return;
        }
        if (
            RefuseWhileLocked()
            || Refuse(IsTeamer(uid), "already a member")
            || RefuseWithTip(GetTeamerCount() >= MaxMembers, "team_invite_failure_self_team_full")
            || RefuseWhileCooling(GetInviteCdLeftTime(uid))
        )
        {
            return;
        }

        // Starts only after all guards have passed, so a refused invitation costs no cool-down.
        // The period runs from the sending, not from the answer.
        mInviteCoolDowns.Start(uid);
        Events.Dispatch(EEventType.StartInviteCD, uid, InviteCD);
        SendMsg.InviteToTeamReq(uid);
    }

    /// <summary>Leaves a team of one first.</summary>
    public void ApplyJoinTeamReq(ulong uid)
    {
        if (
            Refuse(uid == 0, "invalid uid")
            || RefuseWhileCooling(GetApplyCdLeftTime(uid))
            || RefuseWithTip(GetTeamerCount() > 1, "team_apply_failure_self_in_team")
        )
        {
            return;
        }

        // Larger teams were refused above. The cool-down has not started yet at this point, or the
        // second run after leaving would be refused by it.
        if (IsInTeam())
        {
            LeaveTeam(OnSuccess(() => ApplyJoinTeamReq(uid)));
            return;
        }
        mApplyCoolDowns.Start(uid);
        Events.Dispatch(EEventType.StartApplyCD, uid, ApplyCD);
        SendMsg.ApplyJoinTeamReq(uid);
    }

    /// <summary>Accepts the invitation of <paramref name="uid"/> and turns down all others. Leaves a team of one first.</summary>
    public void JoinTeamReq(ulong teamId, ulong uid)
    {
        if (Refuse(teamId == 0 || uid == 0, "invalid team id or uid"))
        {
            return;
        }

        // A player who is in a team with others cannot accept, so the invitation is removed,
        // without an answer to its sender.
        if (RefuseWithTip(GetTeamerCount() > 1, "team_join_team_failure_self_in_team"))
        {
            RemoveInvite(uid);
        }
        else if (IsInTeam())
        {
            // The invitation stays in the inbox until leaving has succeeded, so it is still there
            // if the team is locked or the leave fails.
            LeaveTeam(OnSuccess(() => JoinTeamReq(teamId, uid)));
        }
        else
        {
            // Must come before RejectAllInvite, which answers everyone still in the inbox and
            // would turn down the very player being joined.
            RemoveInvite(uid);
            RejectAllInvite();
            SendMsg.JoinTeamReq(teamId, uid);
        }
    }

    public void JoinTeamRsp(int errorCode)
    {
        if (errorCode == (int)RetErrorCode.RetTeamNotExist)
        {
            UIUtils.CreateCommonTipsByLanId("team_not_exit");
        }
    }

    public void AcceptApplyJoinTeamReq(ulong uid)
    {
        if (Refuse(uid == 0, "invalid uid"))
        {
            return;
        }

        // The application leaves the inbox even if the next check fails; the applicant is then
        // sent nothing.
        RemoveApply(uid);
        if (!Refuse(!IsInTeam(), "not in a team"))
        {
            SendMsg.AcceptApplyJoinTeamReq(uid);
        }
    }

    public void KickTeam(ulong uid)
    {
        var self = Player.GetUID();
        // Without a TeamInfo the leader is null, which differs from the player's uid, so the kick
        // is refused.
        if (
            Refuse(!IsInTeam(), "not in a team")
            || Refuse(uid == self, "cannot kick oneself")
            || Refuse(TeamInfo?.TeamLeaderUid != self, "not the leader")
            || Refuse(!IsTeamer(uid), "not a member")
            || RefuseWhileLocked()
        )
        {
            return;
        }

        SendMsg.KickTeamReq(uid);
    }

    public void LeaveTeam(Action<bool>? callBack = null)
    {
        if (Refuse(!IsInTeam(), "not in a team") || RefuseWhileLocked())
        {
            return;
        }

        mLeaveTeamCallBack += callBack;
        SendMsg.LeaveTeamReq();
    }

    /// <summary>Judged by the patch of the team's id, which comes before the answer.</summary>
    public void LeaveTeamRsp()
    {
        // A waiting callback means that leaving was a step towards something else, so it gets the
        // outcome and the tip is left out.
        if (Take(ref mLeaveTeamCallBack) is { } waiting)
        {
            waiting(!IsInTeam());
        }
        else if (!IsInTeam())
        {
            UIUtils.CreateCommonTipsByLanId("team_left_team");
        }
    }

    public void PrepareTeam(bool prepare)
    {
        // If the player has no entry in the team, the comparison with null is false and does not
        // hold the request back.
        if (
            Refuse(!IsInTeam(), "not in a team")
            || RefuseWhileLocked()
            || Refuse(OwnEntry(TeamInfo)?.Prepare == prepare, "duplicate prepare state")
        )
        {
            return;
        }

        SendMsg.PrepareTeamReq(prepare);
    }

    /// <summary>
    /// Empties the field before the callbacks run, so one that makes a new request can store its
    /// own callback without losing it or having it run by this answer.
    /// </summary>
    private static Action<bool>? Take(ref Action<bool>? callBacks) => Interlocked.Exchange(ref callBacks, null);

    private static Action<bool> OnSuccess(Action next) =>
        succeeded =>
        {
            if (succeeded)
            {
                next();
            }
        };

    /// <summary>
    /// The compiler fills in the calling method's name as the request, so the log names what was
    /// refused.
    /// </summary>
    private static bool Refuse(bool condition, string reason, [CallerMemberName] string request = "")
    {
        if (condition)
        {
            SLogger.ErrorFormat("{0} failure: {1}", request, reason);
        }

        return condition;
    }

    private static bool RefuseWithTip(bool condition, string key)
    {
        if (condition)
        {
            UIUtils.CreateCommonTipsByLanId(key);
        }

        return condition;
    }

    /// <summary>
    /// Hands its own caller's name on; otherwise the log would name this helper instead of the
    /// request.
    /// </summary>
    private static bool RefuseWhileCooling(int secondsLeft, [CallerMemberName] string request = "") =>
        Refuse(secondsLeft > 0, $"in cool-down for {secondsLeft} more seconds", request);

    /// <summary>
    /// The inner guard shows the tip and the outer one logs. Without a TeamInfo nothing is locked,
    /// since null does not equal true.
    /// </summary>
    private bool RefuseWhileLocked([CallerMemberName] string request = "") =>
        Refuse(RefuseWithTip(TeamInfo?.LockFlag == true, "team_in_lock"), "the team is locked", request);
}
