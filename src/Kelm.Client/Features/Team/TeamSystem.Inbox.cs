/*
 * Keeps the requests that wait for the player's answer in two inboxes keyed by the sender's uid,
 * and turns down shielded senders. An incoming request passes the limit, then the shield, and is
 * then stored and announced by an event. It leaves through a plain removal, a rejection or a
 * rejection of the whole inbox, each of which raises a removal event. Replies to the player's own
 * requests are not stored; they end as a tip or a log line.
 */
using ProtoPkg;

namespace Kelm.Game;

// Invitations and applications from other players, and their answers to the player's own.
public sealed partial class TeamSystem
{
    /// <summary>
    /// The uid in a removal event that stands for a whole emptied inbox. Remove ignores it, so that
    /// a single removal cannot be taken for a full one.
    /// </summary>
    private const ulong Everybody = 0;

    /// <summary>
    /// The most invitations, and the most applications, that wait at once. Each is answered when its time is up, so
    /// that more would send more requests at once than a session holds unanswered.
    /// </summary>
    public const int MostWaitingRequests = 20;

    private readonly Dictionary<ulong, InviteInfo> mInviteInfoDic = [];
    private readonly Dictionary<ulong, ApplyInfo> mApplyInfoDic = [];
    private readonly PlayerTimers mShieldedInviters = new();
    private readonly PlayerTimers mShieldedApplicants = new();

    /// <summary>Seconds for which a shielded inviter is turned down unseen.</summary>
    public int InviteBlackCD => mShieldedInviters.Seconds;

    /// <summary>Seconds for which a shielded applicant is turned down unseen.</summary>
    public int ApplyBlackCD => mShieldedApplicants.Seconds;

    /// <summary>
    /// Hands out the live dictionary, which changes as requests arrive and are answered; copy
    /// whatever must stay put.
    /// </summary>
    public Dictionary<ulong, InviteInfo> GetAllInviteInfo() => mInviteInfoDic;

    public Dictionary<ulong, ApplyInfo> GetAllApplyInfo() => mApplyInfoDic;

    public int GetInviteBlackCdLeftTime(ulong uid) => mShieldedInviters.SecondsLeft(uid);

    public int GetApplyBlackCdLeftTime(ulong uid) => mShieldedApplicants.SecondsLeft(uid);

    /// <summary>
    /// Starts the shield, or restarts it in full if one is running. An invitation already waiting
    /// stays in the inbox.
    /// </summary>
    public void AddInviteBlackList(ulong uid) => mShieldedInviters.Start(uid);

    public void AddApplyBlackList(ulong uid) => mShieldedApplicants.Start(uid);

    /// <summary>
    /// Takes the invitation away without answering its sender; RejectTeam does both.
    /// </summary>
    public void RemoveInvite(ulong uid) => Remove(mInviteInfoDic, uid, EEventType.RemoveInviteInfo);

    public void RemoveApply(ulong uid) => Remove(mApplyInfoDic, uid, EEventType.RemoveApplyInfo);

    public void RejectAllInvite() =>
        RejectAll(mInviteInfoDic, RejectTeamType.InviteNormal, EEventType.RemoveInviteInfo);

    public void RejectAllApply() => RejectAll(mApplyInfoDic, RejectTeamType.ApplyNormal, EEventType.RemoveApplyInfo);

    /// <summary>A shielding reason only tells the other player; the shield itself is the caller's to add.</summary>
    public void RejectTeam(ulong uid, RejectTeamType rejectType)
    {
        if (Refuse(uid == 0, "invalid uid") || Refuse(rejectType == RejectTeamType.Invalid, "invalid reason"))
        {
            return;
        }

        // The reason picks the inbox: the two invitation reasons empty a place among the
        // invitations, and any other valid reason goes to the applications.
        if (rejectType is RejectTeamType.InviteNormal or RejectTeamType.InviteShield)
        {
            RemoveInvite(uid);
        }
        else
        {
            RemoveApply(uid);
        }

        SendMsg.RejectTeamReq(uid, (int)rejectType);
    }

    public void InviteToTeamNtf(
        ulong teamId,
        ulong uid,
        string nickName,
        int portraitId,
        int rankGradeExp,
        int matchType,
        int fightMode
    )
    {
        // The limit comes first, so a new sender who finds the inbox full gets no answer, even
        // when shielded. A sender who already has an invitation waiting passes the limit but can
        // still be turned down by a shield.
        if (IsFull(mInviteInfoDic, uid) || RejectIfShielded(uid, mShieldedInviters, RejectTeamType.InviteShield))
        {
            return;
        }

        // The team's fields are filled in before the event, so listeners get a complete
        // invitation. A repeat from the same player for another team overwrites TeamId here.
        var invite = Store(mInviteInfoDic, uid, nickName, portraitId, rankGradeExp);
        (invite.TeamId, invite.MatchType, invite.FightMode) = (teamId, matchType, fightMode);
        Events.Dispatch(EEventType.UpdateInviteInfo, uid, invite);
    }

    public void ApplyJoinTeamNtf(ulong uid, string nickName, int portraitId, int rankGradeExp)
    {
        if (!IsFull(mApplyInfoDic, uid) && !RejectIfShielded(uid, mShieldedApplicants, RejectTeamType.ApplyShield))
        {
            // Store runs while the arguments are evaluated, so the application is in the inbox
            // before any listener hears of it.
            Events.Dispatch(
                EEventType.UpdateApplyInfo,
                uid,
                Store(mApplyInfoDic, uid, nickName, portraitId, rankGradeExp)
            );
        }
    }

    public void RejectTeamNtf(ulong uid, string nickName, int rejectType)
    {
        // A number outside the four known reasons gives no key, and so no tip.
        var key = (RejectTeamType)rejectType switch
        {
            RejectTeamType.InviteNormal => "team_some_one_reject_invite",
            RejectTeamType.InviteShield => "team_some_one_reject_invite_and_sheild",
            RejectTeamType.ApplyNormal => "team_some_one_reject_apply",
            RejectTeamType.ApplyShield => "team_some_one_reject_apply_and_sheild",
            _ => null,
        };
        // While the team is locked or a battle is on, the tip is dropped, not put off. Without a
        // TeamInfo the team counts as unlocked, because null differs from true.
        if (key is not null && TeamInfo?.LockFlag != true && !GameStateMgr.Instance.IsInState(EGameState.Battle))
        {
            TipAbout(key, nickName);
        }
    }

    public void ApplyTeamFeedbackNtf(int result, string nickName)
    {
        // Three results are shown to the player as tips; the others, unknown codes included, are
        // only logged.
        switch ((RetErrorCode)result)
        {
            case RetErrorCode.RetTeamAppliedPlayerInTeam:
                TipAbout("team_approval_player_in_team", nickName);
                break;
            case RetErrorCode.RetTeamApprovalPlayerTeamFull:
                TipAbout("team_approval_player_team_full", nickName);
                break;
            case RetErrorCode.RetTeamAppliedPlayerInMatch:
                TipAbout("team_approval_player_in_match", nickName);
                break;
            case RetErrorCode.RetTeamApprovalPlayerNotInTeam:
                SLogger.ErrorFormat("{0} approved the application but is no longer in a team", nickName);
                break;
            case RetErrorCode.RetTeamApprovalPlayerInMatch:
                SLogger.ErrorFormat("{0} approved the application but is now matching", nickName);
                break;
            case RetErrorCode.RetTeamApprovalPlayerInFight:
                SLogger.ErrorFormat("{0} approved the application but is now in a battle", nickName);
                break;
            default:
                SLogger.ErrorFormat("ApplyTeamFeedbackNtf,error code:{0},nick name:{1}", result, nickName);
                break;
        }
    }

    /// <summary>Whether a request from a player who has none waiting finds the inbox full; it is then left unseen.</summary>
    private static bool IsFull<T>(Dictionary<ulong, T> inbox, ulong uid)
    {
        // With 20 waiting, a 21st sender is left out, while any of the 20 can still update their
        // own request.
        if (inbox.Count < MostWaitingRequests || inbox.ContainsKey(uid))
        {
            return false;
        }

        SLogger.InfoFormat("Left {0}'s request unseen: {1} are waiting", uid, inbox.Count);
        return true;
    }

    private bool RejectIfShielded(ulong uid, PlayerTimers shields, RejectTeamType reason)
    {
        var secondsLeft = shields.SecondsLeft(uid);
        if (secondsLeft == 0)
        {
            return false;
        }

        SLogger.InfoFormat("Turned down {0}, who is shielded for {1} more seconds", uid, secondsLeft);
        // Answers with the shielding reason and also drops a request that the same player had
        // waiting from before the shield.
        RejectTeam(uid, reason);
        return true;
    }

    private static T Store<T>(Dictionary<ulong, T> inbox, ulong uid, string nickName, int portraitId, int rankGradeExp)
        where T : TeamRequestInfo, new()
    {
        // Reuses the waiting object, so whoever holds it from an earlier event sees the new
        // values; only a first request makes a new one.
        var request = inbox[uid] = inbox.GetValueOrDefault(uid) ?? new();
        (request.Uid, request.NickName, request.PortraitId, request.RankGradeExp) = (
            uid,
            nickName,
            portraitId,
            rankGradeExp
        );
        return request;
    }

    private static void Remove<T>(Dictionary<ulong, T> inbox, ulong uid, EEventType removed)
    {
        if (uid == Everybody)
        {
            return;
        }

        // The entry goes before the event, so a listener that reads the inbox no longer finds it.
        // The event is raised even if nothing was waiting.
        inbox.Remove(uid);
        Events.Dispatch(removed, uid);
    }

    private static void RejectAll<T>(Dictionary<ulong, T> inbox, RejectTeamType reason, EEventType removed)
    {
        // The answers need the keys, so they are sent before the inbox is cleared. Three waiting
        // requests give three answers but one event, and an empty inbox still raises that event.
        foreach (var uid in inbox.Keys)
        {
            SendMsg.RejectTeamReq(uid, (int)reason);
        }

        inbox.Clear();
        Events.Dispatch(removed, Everybody);
    }
}
