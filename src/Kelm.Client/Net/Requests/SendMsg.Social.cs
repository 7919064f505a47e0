/*
 * Sends the requests for player lookups, friends, chat and teams, whose answers are routed by the
 * Social, Teams and Chat lists of RecvMsg. Each method fills one request and passes it to Ask,
 * which the player waits for under the mask; the team info query and quiet brief queries use Tell
 * instead. Nothing is returned, so callers learn the outcome from the systems and events that the
 * routes reach.
 */
using ProtoPkg;

namespace Kelm.Game;

public static partial class SendMsg
{
    /// <summary>A quiet query refreshes what a screen shows by itself: it goes without the mask, which would swallow
    /// the taps of a player who is doing something else meanwhile.</summary>
    public static void QueryPlayerBriefInfoReq(IEnumerable<ulong> uids, int type, bool isQuiet = false)
    {
        // The query type matters on the way back too: the answer's own type is handed to
        // QueryBriefInfoSystem with the data.
        CSBody body = new()
        {
            QueryPlayerBriefInfoReq = new() { Uid = { uids }, QueryBriefType = type },
        };
        if (isQuiet)
        {
            Tell(body);
        }
        else
        {
            Ask(body);
        }
    }

    public static void RecommendFriendReq() => Ask(new() { RecommendFriendReq = new() });

    /// <summary>
    /// An unknown nickname comes back as a result code, which RecvMsg turns into the
    /// SearchPlayerWithNicknameNotExist event.
    /// </summary>
    public static void SearchPlayerWithNicknameReq(string nickname, int start, int count) =>
        Ask(
            new()
            {
                SearchPlayerWithNicknameReq = new()
                {
                    Nickname = nickname,
                    Start = start,
                    Count = count,
                },
            }
        );

    public static void ApplyFriendReq(ulong uid, string comment, bool isKeywords) =>
        Ask(
            new()
            {
                ApplyFriendReq = new()
                {
                    Uid = uid,
                    Comment = comment,
                    IsKeywords = isKeywords,
                },
            }
        );

    /// <summary>
    /// The answer's route has no handler: it lifts the mask and logs a failure, but does not tell
    /// SocialSystem that the friend is gone.
    /// </summary>
    public static void RemoveFriendReq(ulong uid) => Ask(new() { RemoveFriendReq = new() { Uid = uid } });

    /// <summary>
    /// One request applies the same decision to several applicants. The ids are added to the
    /// request while it is built.
    /// </summary>
    public static void OpFriendApplyReq(int type, IEnumerable<ulong> uids) =>
        Ask(
            new()
            {
                OpFriendApplyReq = new() { Type = type, Uid = { uids } },
            }
        );

    public static void SetChatLanguageIdReq(int languageId) =>
        Ask(new() { SetChatLanguageIdReq = new() { LanguageId = languageId } });

    /// <summary>
    /// Only the result code of the answer reaches ChatSystem, not the text that was sent.
    /// </summary>
    public static void ChatSendReq(int chatType, ulong targetUid, string content) =>
        Ask(
            new()
            {
                ChatSendReq = new()
                {
                    ChatType = chatType,
                    TargetUid = targetUid,
                    ChatContent = content,
                },
            }
        );

    public static void CreateTeamReq(int matchType) => Ask(new() { CreateTeamReq = new() { MatchType = matchType } });

    /// <summary>
    /// Goes without the mask, which matches its route: GetMyTeamInfoRsp does not post CloseMask.
    /// </summary>
    public static void GetMyTeamInfoReq() => Tell(new() { GetMyTeamInfoReq = new() });

    /// <summary>
    /// A result code of 0 shows the "team_apply_sent" tip, which says nothing of whether the other
    /// player accepts.
    /// </summary>
    public static void InviteToTeamReq(ulong uid) => Ask(new() { InviteToTeamReq = new() { Uid = uid } });

    public static void JoinTeamReq(ulong teamId, ulong uid) =>
        Ask(
            new()
            {
                JoinTeamReq = new() { TeamId = teamId, Uid = uid },
            }
        );

    /// <summary>
    /// The reason is a number passed on unchecked; a RejectTeamNtf that arrives here carries one as
    /// well.
    /// </summary>
    public static void RejectTeamReq(ulong uid, int reason) =>
        Ask(
            new()
            {
                RejectTeamReq = new() { Uid = uid, RejectReason = reason },
            }
        );

    /// <summary>
    /// The answers to this and the next two requests have no handler, so they only lift the mask
    /// and log a failure.
    /// </summary>
    public static void ApplyJoinTeamReq(ulong uid) => Ask(new() { ApplyJoinTeamReq = new() { Uid = uid } });

    public static void AcceptApplyJoinTeamReq(ulong uid) => Ask(new() { AcceptApplyJoinTeamReq = new() { Uid = uid } });

    public static void KickTeamReq(ulong uid) => Ask(new() { KickTeamReq = new() { Uid = uid } });

    public static void LeaveTeamReq() => Ask(new() { LeaveTeamReq = new() });

    /// <summary>
    /// Serves both ways, with false to take readiness back. Its result code goes to
    /// MatchSystem.MakeMatchRsp, so a change to that method affects team preparation too.
    /// </summary>
    public static void PrepareTeamReq(bool prepare) => Ask(new() { PrepareTeamReq = new() { Prepare = prepare } });
}
