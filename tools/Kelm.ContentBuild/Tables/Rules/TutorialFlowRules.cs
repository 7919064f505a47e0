/*
 * Check lines up the events of all enabled processes, and Play takes them one by one, judging each
 * call against the state that earlier calls left and then passing it to Note, which updates that
 * state. The fields thus model the game at the current point of the script: loading, pause, time
 * to the first battle tick, awards and switches. After the last event, the end state shows whether
 * the tutorial closes properly. The state is not reset, so an instance serves for one call of
 * Check.
 */
using RES;
using static RES.GuideCallType;

namespace Kelm.ContentBuild;

/// <summary>Reads the tutorial's script in playing order, for the mistakes that would leave a new player stuck.</summary>
internal sealed class TutorialFlowRules(TableSet tables)
{
    /// <summary>The battle drops these before its first tick and while it is paused.</summary>
    private static readonly GuideCallType[] BattleOrders =
    [
        CreateMonster,
        CreateSoldierLine,
        SetAutoAttackEnable,
        SetGuideWall,
        SetGuidePosPoint,
        MoveCamera,
        SetHeroPo,
        CreateBoss,
        ClearAllSkillCd,
        CreateGuideBattleTrigger,
        SetGuideFloatPosPoint,
        CastSkill,
        AddStatus,
        RemoveStatus,
        AddCrystal,
        AddHeroExp,
        SetSoldierAiEnable,
    ];

    /// <summary>Switches that would outlast the tutorial, each with the call that undoes it.</summary>
    private static readonly Dictionary<GuideCallType, GuideCallType> Undone = new()
    {
        [CreateGuideMask] = CloseGuideMask,
        [SetMatchDisable] = SetMatchEnable,
        [SetGameStatisticsSettlementDisable] = SetGameStatisticsSettlementEnable,
        [ShowGuideNickName] = CancelShowGuideNickName,
        [CancelShowMatchBtnFinger] = ShowMatchBtnFinger,
        [CancelShowQuestBtnTips] = ShowQuestBtnTips,
        [HideGameChat] = ShowGameChat,
        [CloseMainInterfaceDrag] = OpenMainInterfaceDrag,
    };

    /// <summary>
    /// Every call type played so far, except those since undone. It therefore answers both whether
    /// a switch is still on and whether something has been requested at all, as with
    /// SendGuideEndReq.
    /// </summary>
    private readonly HashSet<GuideCallType> mInForce = [];
    private bool mIsLoaded;
    private bool mIsPaused;
    /// <summary>
    /// Starts at the level's BattleDelayStartMs and falls with each wait after loading. The battle
    /// counts as ticking only below 0: from 3000, waits of 2000 and 1000 reach 0, which is still
    /// too early, and any further wait is enough.
    /// </summary>
    private int mMsToFirstTick;
    private int mDelayMs;
    private int mLastAward;
    private bool mIsGoalShown;

    public void Check()
    {
        var processes = tables
            .All<GuideProcessProp>()
            .Where(process => !process.IsDisable)
            .OrderBy(process => (process.Id, process.SubId))
            .ToList();
        tables
            .Check(processes)
            .Must(
                "group",
                CanResume,
                "begin, at or before its first necessary event, on a sign-in or on the lobby's opening"
            );

        // Play must have gone through all the steps before the rules below are set up, since they
        // read the final contents of mInForce, even to build the last message.
        var steps = processes.SelectMany(process => process.Group).SelectMany(EventsOf).ToList();
        steps.ForEach(Play);
        tables
            .Check(steps.TakeLast(1))
            .Must(
                "trigger_condition",
                step => TriggerOf(step).MsgPara == GuideTriggerMsgType.NoviceGuideEndRsp,
                "be the reply to the end request in the last event"
            )
            .Must(
                "trigger_condition",
                _ => mInForce.Contains(SendGuideEndReq),
                "follow a call that sends the end request"
            )
            .Must("button", step => step.Button.Length == 0, "be empty in the last event")
            .Must(
                "calls",
                _ => !Undone.Keys.Any(mInForce.Contains),
                $"leave nothing switched: {string.Join(", ", Undone.Keys.Where(mInForce.Contains))}"
            );
    }

    private IEnumerable<GuideEventProp> EventsOf(GuideGroup group) =>
        tables.All<GuideEventProp>().Where(step => step.Name == group.Name);

    // A name without a row is another rule's to report.
    private GuideTriggerProp TriggerOf(GuideEventProp step) =>
        tables.All<GuideTriggerProp>().FirstOrDefault(row => row.Name == step.TriggerCondition) ?? new();

    /// <summary>
    /// Looks only at the first group, up to and including its first necessary event, because the
    /// trigger is tested before Necessary. A process without a group, or whose group has no events,
    /// fails.
    /// </summary>
    private bool CanResume(GuideProcessProp process)
    {
        foreach (var step in process.Group.Take(1).SelectMany(EventsOf))
        {
            if (
                TriggerOf(step)
                is { Type: GuideTriggerType.LoginSucess }
                    or { Type: GuideTriggerType.OpenView, ViewPara: ViewType.MainInterface or ViewType.PrepareBattle }
            )
            {
                return true;
            }

            if (step.Necessary)
            {
                break;
            }
        }
        return false;
    }

    private void Play(GuideEventProp step)
    {
        var trigger = TriggerOf(step);
        var hasJustLoaded = trigger is { Type: GuideTriggerType.CloseView, ViewPara: ViewType.GuideLoading };
        mIsLoaded |= hasJustLoaded;
        // The trigger comes before the event's own calls, so the wait is the one set by an earlier
        // event. Waits before the loading screen closes do not bring the first tick nearer.
        if (trigger.Type == GuideTriggerType.DelayTime && mIsLoaded)
        {
            mMsToFirstTick -= mDelayMs;
        }

        var button = tables.All<GuideButtonProp>().FirstOrDefault(row => row.Name == step.Button);
        var check = tables
            .Check([step])
            .Must(
                "trigger_condition",
                _ => trigger.MsgPara != GuideTriggerMsgType.LoginRsp,
                "not be the login reply, which a new role never gets"
            )
            .Must(
                "button_calls",
                _ => step.ButtonCalls.Count == 0 || button?.ClickCloseViewGuide == true,
                "belong to a button with click_close_view_guide, or they repeat"
            );

        // The event's own calls are played before its button's, in listed order. A name without a
        // row yields nothing here.
        foreach (
            var call in step
                .Calls.Concat(step.ButtonCalls)
                .SelectMany(name => tables.All<GuideCallProp>().Where(row => row.Name == name))
        )
        {
            // The first arm that matches supplies the only fault reported for a call, so a battle
            // order given too early during a pause is told to wait, not to end the pause. If award
            // 4 is requested after award 2, the message asks for award 3.
            var fault = call switch
            {
                { Type: SetCameraBirdEyeView or SetBattleStartDisable } when !hasJustLoaded =>
                    "run it as the tutorial's loading screen closes",
                _ when BattleOrders.Contains(call.Type) && !(mIsLoaded && mMsToFirstTick < 0) =>
                    "wait for longer than the level's battle_delay_start_ms first",
                _ when BattleOrders.Contains(call.Type) && mIsPaused => "end the pause first",
                { Type: CreateViewGuideSettlement }
                    when !mInForce.IsSupersetOf([StopBattle, SetGameStatisticsSettlementDisable]) =>
                    "stop the battle and disable its statistics first",
                { Type: RequestGuideAward, Para: [var award, ..] } when award != mLastAward + 1 =>
                    $"ask for award {mLastAward + 1} first",
                { Type: OpenGuideDialogueTips } when mIsGoalShown =>
                    "close the goal first, whose place at the top the coach's remark takes",
                _ => null,
            };
            check.Must("calls", _ => fault is null, $"not hold {call.Name} here: {fault}");
            // Noted even when at fault, so one mistake is not repeated for later calls: after the
            // early request for award 4, award 5 passes.
            Note(call);
        }
    }

    private void Note(GuideCallProp call)
    {
        mInForce.Add(call.Type);
        // Removes the switch that this call undoes: ShowGameChat takes HideGameChat out of the
        // set. One undo is enough however often the switch was set, because a set holds it once.
        mInForce.RemoveWhere(type => Undone.TryGetValue(type, out var undo) && undo == call.Type);
        var value = call.Para.FirstOrDefault();
        switch (call.Type)
        {
            case OpenGuideLevel:
                var levelId = tables.All<GuideInitData>().FirstOrDefault(battle => battle.Id == value)?.LevelId;
                // The call names a row of GuideInitData, which in turn names the level. If either
                // is missing the delay is 0, and battle orders still need a wait above 0 after
                // loading.
                mMsToFirstTick = tables
                    .All<LevelProp>()
                    .FirstOrDefault(level => level.Id == levelId)
                    ?.BattleDelayStartMs
                    ?? 0;
                // A new battle has to load again and is neither paused nor stopped, whatever
                // happened to the one before.
                mIsLoaded = mIsPaused = false;
                mInForce.Remove(StopBattle);
                break;
            case PauseGame:
                // Only 1 pauses; other values, or no parameter at all, end the pause.
                mIsPaused = value == 1;
                break;
            case SetDelayTime:
                mDelayMs = value;
                break;
            case RequestGuideAward:
                mLastAward = value;
                break;
            case UpdateGuideQuest or CloseGuideQuest:
                mIsGoalShown = call.Type == UpdateGuideQuest;
                break;
        }
    }
}
