/*
 * Routes the messages of sign-in, the player's record, skill cards and awards to the systems that
 * keep them. Each table pairs commands with handlers, which MsgHandler finds by command. Short
 * handlers stand in the tables as lambdas, while those with several steps or an early exit are
 * methods below. Handlers wrapped in OnSuccess depend on the result; others receive Head.Ret or
 * test it themselves. The player's record is the one with a strict order: old data is released
 * before the new is set up, and the login system hears of it last.
 */
using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

public static partial class RecvMsg
{
    /// <summary>
    /// MsgHandler.Init builds its dictionary with ToDictionary, which throws on a repeated key, so
    /// a command may have only one route. PingRsp is listed although nothing is done with it,
    /// because HandleMsg logs a warning for a command that has no route.
    /// </summary>
    private static Route[] Login() =>
        [
            new(Cmd.QueryGameSvrRsp, LoginSystem.Instance.QueryGameSvrRsp),
            Masked(Cmd.LoginRsp, msg => LoginSystem.Instance.LoginRsp(msg.Head.Ret)),
            Masked(Cmd.CreateRoleRsp, msg => LoginSystem.Instance.CreateRoleRsp(msg.Head.Ret)),
            new(
                Cmd.UpdateGsTokenNtf,
                With(body => body.UpdateGsTokenNtf, ntf => LoginSystem.Instance.UpdateGsToken(ntf.GsToken))
            ),
            Masked(Cmd.LoginBanNtf, With(body => body.LoginBanNtf, LoginBanNtf)),
            new(
                Cmd.ServerErrorNtf,
                With(body => body.ServerErrorNtf, ntf => SLogger.ErrorFormat("ServerErrorNtf:{0}", ntf.ErrStr))
            ),
            new(
                Cmd.ServerTimeNtf,
                OnSuccess(With(body => body.ServerTimeNtf, ntf => Player.SetServerTimeStamp((ulong)ntf.ServerTime)))
            ),
            Ignored(Cmd.PingRsp),
        ];

    /// <summary>
    /// The name and portrait events carry the outcome in bool1, true only for a Ret of 0, so their
    /// listeners must check it; the signature event is posted without one.
    /// </summary>
    private static Route[] Role() =>
        [
            new(Cmd.PlayerInfoNtf, OnSuccess(With(body => body.PlayerInfoNtf, PlayerInfoNtf))),
            new(Cmd.UpdatePlayerInfoNtf, OnSuccess(With(body => body.UpdatePlayerInfoNtf, Player.UpdatePlayerInfo))),
            Masked(Cmd.EditNicknameRsp, "set playerinfo name rsp.error code:{0}", msg =>
                EventMgr.Instance.Dispatch(EEventType.UpdatePlayerNameAndGender, bool1: msg.Head.Ret == 0)
            ),
            Masked(Cmd.SetPortraitRsp, "set playerinfo changePortiart rsp.error code:{0}", msg =>
                EventMgr.Instance.Dispatch(EEventType.UpdateChangeHead, bool1: msg.Head.Ret == 0)
            ),
            Masked(Cmd.EditSignatureRsp, "set playerinfo signature rsp.error code:{0}", _ =>
                Post(EEventType.UpdatePlayerSignature)
            ),
            Masked(Cmd.NoviceGuideEndRsp),
            Masked(Cmd.SetCountryIdRsp),
            Masked(Cmd.GmCmdRsp),
            Ignored(Cmd.UpdateSettingRsp),
            Ignored(Cmd.DailyDataRefreshNtf),
        ];

    /// <summary>
    /// The three card group replies go to the match system, not the skill card system, and only on
    /// success. The upgrade reply has no such wrapper, since its handler also has to answer one
    /// kind of refusal.
    /// </summary>
    private static Route[] Cards() =>
        [
            Masked(Cmd.UpgradeSkillCardRsp, UpgradeSkillCardRsp),
            Masked(
                Cmd.SetSkillCardGroupRsp,
                "set skill card group failure.error code:{0}",
                OnSuccess(_ => Player.MatchSystem?.SetSkillCardGroupRsp())
            ),
            Masked(
                Cmd.EditSkillCardGroupNameRsp,
                "edit skill card group name failure.error code:{0}",
                OnSuccess(_ => Player.MatchSystem?.EditSkillCardGroupNameRsp())
            ),
            Masked(
                Cmd.SetUsedSkillCardGroupRsp,
                "set used skill card group failure.error code:{0}",
                OnSuccess(_ => Player.MatchSystem?.SetUsedSkillCardGroupRsp())
            ),
        ];

    // What was won arrives in AssetNtf, so most of these have only the mask to lift.
    private static Route[] Awards() =>
        [
            new(Cmd.AssetNtf, msg => Player.AssetSystem?.AssetNtf(msg)),
            Masked(Cmd.UnlockChestRsp, "unlock chest failure.error code:{0}"),
            Masked(Cmd.CurrencySpeedUpChestRsp, "currency speed up chest failure.error code:{0}"),
            Masked(Cmd.OpenChestRsp, "open chest failure.error code:{0}"),
            Masked(Cmd.GetQuestAwardRsp, "GetQuestAwardRsp error code:{0}"),
            Masked(Cmd.RefreshQuestRsp, "RefreshQuestRsp error code:{0}"),
            Masked(Cmd.GetQuestScoreChestRsp, "GetQuestScoreChestRsp error code:{0}"),
            Masked(Cmd.GetNoviceGuideAwardRsp),
            Masked(Cmd.GetRankGradeExpAwardRsp, _ => Player.RankGradeSystem?.GetRankGradeExpAwardRsp()),
            Masked(Cmd.GetCumulativeLoginAwardRsp, "GetCumulativeLoginAwardRsp error code:{0}", msg =>
                Player.CumulativeLoginSystem?.GetCumulativeLoginAwardRsp(msg.Head.Ret)
            ),
            Masked(Cmd.GetSurveyAwardRsp, "GetSurveyAwardRsp error code:{0}", _ =>
                Player.QuestionnaireSystem?.GetSurveyAwardRsp()
            ),
            Masked(Cmd.ReadMailRsp, "ReadMailRsp error code:{0}", _ => Player.MailSystem?.ReadMailRsp()),
            Masked(Cmd.GetGmMailInfoRsp, "GetGmMailInfoRsp error code:{0}", msg =>
                Player.MailSystem?.GetGmMailInfoRsp(msg.CsBody?.GetGmMailInfoRsp?.GmMailInfoMap)
            ),
        ];

    private static void LoginBanNtf(LoingBanNtf ban)
    {
        // With no event to fill, the ban is not announced at all.
        if (EventMgr.Instance.GetEvent() is not { } e)
        {
            return;
        }

        (e.type, e.long1, e.ulong1, e.string1) = (EEventType.CreateAccountBan, ban.Timestamp, ban.Uid, ban.Reason);
        // Dispatched only once the type, time, player id and reason are all filled in, since
        // listeners read them from the event.
        EventMgr.Instance.Dispatch(e);
    }

    private static void PlayerInfoNtf(PlayerInfoNtf ntf)
    {
        // This check must come before the release below: a notice without a record would otherwise
        // throw away the present data with nothing to put in its place.
        if (ntf.PlayerInfo is null)
        {
            return;
        }

        Player.ReleasePlayerData();
        // Set between release and set-up, so that whatever InitPlayerData runs already finds the
        // new environment.
        Player.SetServerEnv(ntf.ServerEnv);
        Player.InitPlayerData(ntf.PlayerInfo);
        // Comes last, so the login system hears of the record only when the new data stands.
        LoginSystem.Instance.OnPlayerRecord();
    }

    private static void UpgradeSkillCardRsp(Msg msg)
    {
        // Only a lack of currency shows the player a tip here. Such a reply then goes on to
        // LogFailure and stops at the check for 0, so the skill card system is not told of an
        // upgrade.
        if (msg.Head.Ret == (int)RetErrorCode.RetCurrencyNotEnough)
        {
            ShowTip("skill_card_upgrade_failure_currency_not_enough");
        }

        LogFailure(msg, "upgrade skill card failure.error code:{0}");
        if (msg.Head.Ret == 0)
        {
            Player.SkillCardSystem?.UpgradeSkillCardRsp();
        }
    }
}
