/*
 * Builds the route lists for rankings, friends, teams and chat, which RecvMsg.Routes joins to
 * those of the other areas. A route pairs a command with a handler, and the answers that lift the
 * mask are wrapped by Masked, which then logs a non-zero result code if it was given a format and
 * runs the handler whatever the code was. With unpacks the body and skips the handler when it is
 * missing, while TeamNotice chooses between logging and handling. Systems are reached through
 * Player with null-conditional calls, so a message for an absent system is dropped.
 */
using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

public static partial class RecvMsg
{
    /// <summary>
    /// The rank answers and the nickname search carry no failure format, so their non-zero codes
    /// are not logged here. The answers to handling an application and to removing a friend have no
    /// handler: they lift the mask, log a failure and tell no system.
    /// </summary>
    private static Route[] Social() =>
        [
            Masked(
                Cmd.QueryRankRsp,
                With(
                    body => body.QueryRankRsp,
                    rsp => Player.RankSystem?.QueryRankRsp(rsp.RankType, rsp.SubType, rsp.RankListArray)
                )
            ),
            Masked(
                Cmd.QueryMyRankRsp,
                With(body => body.QueryMyRankRsp, rsp => Player.RankSystem?.QueryMyRankRsp(rsp.RankIndex))
            ),
            Masked(Cmd.QueryPlayerBriefInfoRsp, "QueryPlayerBriefInfoRsp.error code:{0}", QueryPlayerBriefInfoRsp),
            Masked(Cmd.SearchPlayerWithNicknameRsp, SearchPlayerWithNicknameRsp),
            Masked(Cmd.ApplyFriendRsp, "ApplyFriendRsp.error code:{0}", _ => Player.SocialSystem?.ApplyFriendRsp()),
            Masked(Cmd.OpFriendApplyRsp, "OpFriendApplyRsp.error code:{0}"),
            Masked(Cmd.RemoveFriendRsp, "RemoveFriendRsp.error code:{0}"),
            Masked(
                Cmd.RecommendFriendRsp,
                "RecommendFriendRsp.error code:{0}",
                With(body => body.RecommendFriendRsp, rsp => Player.SocialSystem?.RecommendFriendRsp(rsp.Uid))
            ),
        ];

    /// <summary>
    /// JoinTeamRsp and PrepareTeamRsp hand the result code on, so their systems hear of failure as
    /// well as success; the prepare answer goes to MatchSystem, not TeamSystem. The invitation tip
    /// is wrapped in OnSuccess because Masked alone would show it after a failure too.
    /// GetMyTeamInfoRsp is a bare route, as its request goes out through Tell and puts up no mask.
    /// </summary>
    private static Route[] Teams() =>
        [
            Masked(Cmd.CreateTeamRsp, "create team failure.error code:{0}", _ => Player.TeamSystem?.CreateTeamRsp()),
            new(Cmd.GetMyTeamInfoRsp, GetMyTeamInfoRsp),
            Masked(Cmd.PrepareTeamRsp, "prepare team failure.error code:{0}", msg =>
                Player.MatchSystem?.MakeMatchRsp(msg.Head.Ret)
            ),
            Masked(
                Cmd.InviteToTeamRsp,
                "invite to team failure.error code:{0}",
                OnSuccess(_ => ShowTip("team_apply_sent"))
            ),
            Masked(Cmd.JoinTeamRsp, msg => Player.TeamSystem?.JoinTeamRsp(msg.Head.Ret)),
            Masked(Cmd.RejectTeamRsp, "reject team failure.error code:{0}"),
            Masked(Cmd.ApplyJoinTeamRsp, "apply join team failure.error code:{0}"),
            Masked(Cmd.AcceptApplyJoinTeamRsp, "accept apply join team failure.error code:{0}"),
            Masked(Cmd.KickTeamRsp, "kick team failure.error code:{0}"),
            Masked(Cmd.LeaveTeamRsp, "leave team failure.error code:{0}", _ => Player.TeamSystem?.LeaveTeamRsp()),
            TeamNotice(
                Cmd.InviteToTeamNtf,
                "invite to team info failure.error code:{0}",
                With(
                    body => body.InviteToTeamNtf,
                    ntf =>
                        Player.TeamSystem?.InviteToTeamNtf(
                            ntf.TeamId,
                            ntf.Uid,
                            ntf.Nickname,
                            ntf.PortraitId,
                            ntf.RankGradeExp,
                            ntf.MatchType,
                            ntf.FightMode
                        )
                )
            ),
            TeamNotice(
                Cmd.RejectTeamNtf,
                "reject team ntf.error code:{0}",
                With(
                    body => body.RejectTeamNtf,
                    ntf => Player.TeamSystem?.RejectTeamNtf(ntf.Uid, ntf.Nickname, ntf.RejectReason)
                )
            ),
            TeamNotice(
                Cmd.ApplyJoinTeamNtf,
                "apply join team ntf.error code:{0}",
                With(
                    body => body.ApplyJoinTeamNtf,
                    ntf => Player.TeamSystem?.ApplyJoinTeamNtf(ntf.Uid, ntf.Nickname, ntf.PortraitId, ntf.RankGradeExp)
                )
            ),
            TeamNotice(Cmd.KickTeamNtf, "kick team ntf.error code:{0}", _ => Player.TeamSystem?.KickTeamNtf()),
            TeamNotice(
                Cmd.TeamInfoNtf,
                "team info ntf.error code:{0}",
                With(body => body.TeamInfoNtf, ntf => Player.TeamSystem?.TeamInfoNtf(ntf.TeamInfo))
            ),
            TeamNotice(
                Cmd.ApplyTeamFeedbackNtf,
                "apply team feedback ntf.error code:{0}",
                With(
                    body => body.ApplyTeamFeedbackNtf,
                    ntf => Player.TeamSystem?.ApplyTeamFeedbackNtf(ntf.Result, ntf.Nickname)
                )
            ),
        ];

    /// <summary>
    /// The two replies pass on their result code, so ChatSystem is called after a failure as well.
    /// The selector of ChatMsgNtf reaches one level deeper than the others, so With also skips a
    /// notification whose inner ChatMsgInfo is missing.
    /// </summary>
    private static Route[] Chat() =>
        [
            Masked(Cmd.SetChatLanguageIdRsp, "set chat language id rsp.error code:{0}", msg =>
                Player.ChatSystem?.SetChatLanguageIdRsp(msg.Head.Ret)
            ),
            Masked(Cmd.ChatSendRsp, "chat send rsp.error code:{0}", msg =>
                Player.ChatSystem?.ChatSendRsp(msg.Head.Ret)
            ),
            Masked(
                Cmd.ChatMsgNtf,
                "chat msg ntf.error code:{0}",
                With(body => body.ChatMsgNtf?.ChatMsgInfo, info => Player.ChatSystem?.ChatMsgNtf(info))
            ),
        ];

    /// <summary>A team notification, which with a positive result code is only logged.</summary>
    private static Route TeamNotice(Cmd cmd, string failureFormat, Action<Msg> handle) => new(cmd, msg =>
        {
            // Only a code above zero stops the notification: with 5 it is logged and dropped,
            // while 0 or a negative code goes on to the handler. This differs from LogFailure and
            // OnSuccess, which compare with zero exactly.
            if (msg.Head.Ret > 0)
            {
                LogFailure(msg, failureFormat);
            }
            else
            {
                // A handler built by With can still do nothing here, when the body is missing; the
                // one for KickTeamNtf needs no body and runs regardless.
                handle(msg);
            }
        });

    // Also without a body, or the queries behind this one would wait for ever.
    private static void QueryPlayerBriefInfoRsp(Msg msg)
    {
        // Read by hand because With would skip the call when there is no body. A missing answer
        // becomes type 0 with null brief info, and QueryRsp must cope with both.
        var answer = msg.CsBody?.QueryPlayerBriefInfoRsp;
        QueryBriefInfoSystem.Instance.QueryRsp(answer?.QueryBriefType ?? 0, answer?.BriefInfo);
    }

    private static void SearchPlayerWithNicknameRsp(Msg msg)
    {
        // Does not return, so an answer that comes with this code is still passed on below.
        if (msg.Head.Ret == (int)RetErrorCode.RetNicknameNotExist)
        {
            Post(EEventType.SearchPlayerWithNicknameNotExist);
        }

        // The presence of the answer decides, not the result code: a reply with a code but no
        // answer reaches SocialSystem not at all.
        if (msg.CsBody?.SearchPlayerWithNicknameRsp is { } answer)
        {
            Player.SocialSystem?.SearchPlayerWithNicknameRsp(answer.Uid);
        }
    }

    private static void GetMyTeamInfoRsp(Msg msg)
    {
        // Writes nothing when the code is 0. The system is called in both cases and is not given
        // the code, so the log is the one place here that shows a failure.
        LogFailure(msg, "get my team info failure.error code:{0}");
        Player.TeamSystem?.GetMyTeamInfoRsp();
    }
}
