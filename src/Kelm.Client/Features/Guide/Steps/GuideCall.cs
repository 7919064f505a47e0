/*
 * Looks up a named call in the tables and runs the handler for its type. HandleCall takes the row,
 * asks BattleHandler and then ScreenHandler for a Handler, checks that the row has enough
 * parameters, and runs it. Most handlers here only dispatch an event, built by Post, PostFlag or
 * PostNumber, and leave it to the listening screens to act. The class keeps no state of its own
 * beyond the generater, which receives the delay timer and the count of living monsters.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>Carries out the tutorial's named calls. This part holds those on screens, switches and the server.</summary>
public sealed partial class GuideCall(GuideParamGenerater generater)
{
    /// <summary>The one value of a flag that means on.</summary>
    private const int On = 1;

    private static EventMgr Events => EventMgr.Instance;

    /// <summary>
    /// The names run in the order of the script, so a later call can rely on what an earlier one
    /// has already done.
    /// </summary>
    public void HandleCall(IEnumerable<string> calls)
    {
        foreach (var name in calls)
        {
            HandleCall(name);
        }
    }

    public void HandleCall(string name)
    {
        // A name without a row ends only this call; the remaining names of the event are still
        // run.
        if (GuideRows.Find(name, Table.Instance.GetGuideCallProp, "配表错误，找不到此引导调用:{0}") is not { } call)
        {
            return;
        }

        // The handlers read para[0] and para[1] without a check of their own, so the count must be
        // tested before Run. Getting a handler has no effect in itself: the switches only build
        // the record, and the work waits in its Run delegate.
        if (
            (BattleHandler(call.Type) ?? ScreenHandler(call.Type)) is { } handler
            && CheckCallPara(call.Type, call.Para, handler.ParaCount)
        )
        {
            // The cast gives the row's parameter list the interface type that Run takes.
            EngineLog.Guard(handler.Run, (IReadOnlyList<int>)call.Para);
        }

        // This is written for each row that was found, also when its type has no handler or its
        // parameters were too few, so the line alone does not show that the call took effect.
        GuideSystem.LogFormat("brown", "引导------执行调用：{0}", name.Trim());
    }

    private static bool CheckCallPara(GuideCallType type, IReadOnlyList<int> para, int count)
    {
        // Only a shortage is an error. A type that needs 2 accepts a row with 3 values, and a type
        // that needs 0 accepts any row.
        if (para.Count < count)
        {
            SLogger.ErrorFormat("并发调用参数错误：Type:{0}，参数不应小于{1}", type, count);
        }

        return para.Count >= count;
    }

    /// <summary>
    /// Each type states the fewest parameters it needs, and that number must cover each index its
    /// delegate reads directly. Optional values go through ElementAtOrDefault: OpenGuideRoleTips
    /// needs one parameter and sends 0 for a missing second. SetDelayTime takes milliseconds, so
    /// 1500 becomes 1.5 seconds; the float divisor keeps the fraction. Pairs that switch something
    /// on and off dispatch the same event with true or false. A new type needs an arm here or in
    /// BattleHandler, because null from both means that nothing is run.
    /// </summary>
    private Handler? ScreenHandler(GuideCallType type) =>
        type switch
        {
            GuideCallType.SetDelayTime => new(1, para => generater.SetDelayTime(para[0] / 1000f)),
            GuideCallType.SetAfterLoginChangeToMainStateEnable => new(1, para =>
                LoginSystem.Instance.EnableChangeToMainStateAfterLogin = para[0] == On
            ),
            GuideCallType.RequestGuideAward => new(1, para => SendMsg.GetNoviceAwardReq(para[0])),
            GuideCallType.SendGuideEndReq => new(0, _ => OnSendGuideEndReq()),

            // The tutorial's own screens.
            GuideCallType.OpenGuideDialogue => PostNumber(CreateGuideDialogue),
            GuideCallType.OpenGuideDialogueTips => PostNumber(UpdateGuideDialogueTips),
            GuideCallType.CloseGuideDialogueTips => Post(CloseGuideDialogueTips),
            GuideCallType.UpdateGuideQuest => PostNumber(UpdateGuideQuest),
            GuideCallType.CloseGuideQuest => Post(CloseGuideQuest),
            GuideCallType.UpdateGuideTips => PostNumber(UpdateGuideTips),
            GuideCallType.CloseGuideTips => Post(CloseGuideTips),
            GuideCallType.OpenGuideRuleDes => PostNumber(CreateGuideRuleDes),
            GuideCallType.AddGuideHudTips => PostNumber(AddGuideHUDTips),
            GuideCallType.RemoveGuideHudTips => PostNumber(RemoveGuideHUDTips),
            GuideCallType.CreateGuideMask => Post(CreateGuideMask),
            GuideCallType.CloseGuideMask => Post(CloseGuideMask),
            GuideCallType.CloseViewGuide => Post(CloseGuide),
            GuideCallType.OpenGuideChangeNickName => Post(CreateGuideChangeName),
            GuideCallType.CloseGuideChangeNickName => Post(CloseGuideChangeName),
            GuideCallType.OpenGuideRoleTips => new(1, para =>
                Events.Dispatch(CreateGuideCharTips, para[0], para.ElementAtOrDefault(1))
            ),
            GuideCallType.CloseGuideRoleTips => Post(CloseGuideCharTips),
            GuideCallType.CreateGuideStageTips => PostNumber(CreateGuideStageTips),
            GuideCallType.CloseGuideStageTips => Post(CloseGuideStageTips),
            GuideCallType.ZoomGuideStageTips => Post(ZoomGuideStageTips),
            GuideCallType.CreateGuideMapIntroduce => Post(CreateGuideMapIntroduce),

            // The battle's screens.
            GuideCallType.SetGameTimeEnable => PostFlag(UpdateBattleInfoTimeEnable),
            GuideCallType.SetGameSettingEnable => PostFlag(UpdateBattleSettingEnable),
            GuideCallType.SetGameInvadeEnable => PostFlag(UpdateBattleInvadeEnable),
            GuideCallType.SetGameChatEnable => PostFlag(UpdateBattleQuickChatEnable),
            GuideCallType.SetGameTeamerStateEnable => PostFlag(UpdateBattleInfoTeamerStateEnable),
            GuideCallType.SetGameSkillEnable => PostFlag(UpdateBattleSkillEnable),
            GuideCallType.SetGameMapEnable => PostFlag(UpdateBattleMapEnable),
            GuideCallType.SetGameScoreEnable => PostFlag(UpdateBattleInfoScoreEnable),
            GuideCallType.SetMovejoystickEnable => PostFlag(UpdateMoveJoystickEnable),
            GuideCallType.SetShowMoveJoystickEffectEnable => PostFlag(UpdateShowMoveJoystickEffectEnable),
            GuideCallType.SetForbidenPlayerControlEnable => PostFlag(UpdateForbidenControlEnable),
            GuideCallType.SetDragCameraEnable => PostFlag(UpdateDragCameraEnable),
            GuideCallType.SetBattleHudEnable => PostFlag(SetBattleHUDEnable),
            GuideCallType.SetTeamBaseHealthyBroadcastEnable => PostFlag(UpdateTeambaseHealthyBroadcastEnable),
            GuideCallType.SetDragMapEnable => Post(UpdateDragMapEnable, true),
            GuideCallType.SetDragMapDisable => Post(UpdateDragMapEnable, false),
            GuideCallType.SetDragSkillEnable => new(1, para => Events.Dispatch(UpdateDragSkillEnable, para[0], true)),
            GuideCallType.SetDragSkillDisable => new(1, para => Events.Dispatch(UpdateDragSkillEnable, para[0], false)),
            GuideCallType.ForbiddenInvadeInfo => Post(UpdateInvadeInfoEnable, false),
            GuideCallType.HighLightGameScore => Post(UpdateHighLightBattleInfoScoreEnable, true),
            GuideCallType.CancelHighLightGameScore => Post(UpdateHighLightBattleInfoScoreEnable, false),
            GuideCallType.HighLightGameMap => Post(UpdateBattleMapHighLightEnable, true),
            GuideCallType.CancelHighLightGameMap => Post(UpdateBattleMapHighLightEnable, false),
            GuideCallType.HighLightBtnInvade => PostFlag(UpdateBtnInvadeHighLightEnable),
            GuideCallType.SetHighLightGameTimeEnable => PostFlag(UpdateHighLightBattleInfoTimeEnable),
            GuideCallType.SetHighLightSkill => new(2, para =>
                Events.Dispatch(UpdateSkillHighLightEnable, para[0], para[1] == On)
            ),
            GuideCallType.CreateViewGuideSettlement => new(0, _ => OnCreateViewGuideSettlement()),
            GuideCallType.SetGameStatisticsSettlementDisable => Post(UpdateCreateSettlementEnable, false),
            GuideCallType.SetGameStatisticsSettlementEnable => Post(UpdateCreateSettlementEnable, true),

            // The lobby's screens.
            GuideCallType.SetMatchDisable => Post(UpdatePrepareBattleClickMatchEnable, false),
            GuideCallType.SetMatchEnable => Post(UpdatePrepareBattleClickMatchEnable, true),
            GuideCallType.OpenViewQuest => Post(CreateQuest),
            GuideCallType.ShowGuideNickName => Post(UpdateUseGuideNickNameEnable, true),
            GuideCallType.CancelShowGuideNickName => Post(UpdateUseGuideNickNameEnable, false),
            GuideCallType.ShowMatchBtnFinger => Post(UpdateShowMatchBtnFingerEnable, true),
            GuideCallType.CancelShowMatchBtnFinger => Post(UpdateShowMatchBtnFingerEnable, false),
            GuideCallType.ShowQuestBtnTips => Post(UpdateQuestBtnTipsEnable, true),
            GuideCallType.CancelShowQuestBtnTips => Post(UpdateQuestBtnTipsEnable, false),
            GuideCallType.ShowGameChat => Post(UpdateChatEnable, true),
            GuideCallType.HideGameChat => Post(UpdateChatEnable, false),
            GuideCallType.OpenMainInterfaceDrag => Post(UpdateMainInterfaceDragEnable, true),
            GuideCallType.CloseMainInterfaceDrag => Post(UpdateMainInterfaceDragEnable, false),
            GuideCallType.ChangeMenuTag => PostNumber(UpdateMainInterfaceTagForGuide),
            GuideCallType.SetChestToBeOpen => PostNumber(SetChestStateToBeOpen),
            _ => null,
        };

    /// <summary>
    /// For events that carry no value; parameters in the row are ignored.
    /// </summary>
    private static Handler Post(EEventType type) => new(0, _ => Events.Dispatch(type));

    /// <summary>
    /// The value is fixed by the type of call and not read from the row, which is why such types
    /// come in pairs and need no parameter.
    /// </summary>
    private static Handler Post(EEventType type, bool value) => new(0, _ => Events.Dispatch(type, value));

    /// <summary>
    /// Only 1 counts as on; 0, 2 and negative numbers are all sent as false. Listeners receive a
    /// bool, unlike those of PostNumber.
    /// </summary>
    private static Handler PostFlag(EEventType type) => new(1, para => Events.Dispatch(type, para[0] == On));

    /// <summary>
    /// The first parameter is passed on unchanged as an int, without a check that it names an
    /// existing row or tab; further parameters are ignored.
    /// </summary>
    private static Handler PostNumber(EEventType type) => new(1, para => Events.Dispatch(type, para[0]));

    // A victory without a score.
    private static void OnCreateViewGuideSettlement()
    {
        // The settlement is created before the score is switched off, since a listener that comes
        // into being with the first event would miss the second if the order were turned round.
        Events.Dispatch(CreateScoreSettlement, 0, 0, true);
        Events.Dispatch(UpdateShowScoreEnable, false);
    }

    private static void OnSendGuideEndReq()
    {
        // The completion is traced right after the request is sent, without waiting for the
        // server's answer.
        SendMsg.NoviceGuideEndReq();
        ChannelMgr.Instance.TraceCompleteTutorial();
    }

    /// <summary>What a type of call does, and how many parameters it needs for that.</summary>
    private sealed record Handler(int ParaCount, Action<IReadOnlyList<int>> Run);
}
