/*
 * Turns gather events into what the panel shows. The Start stage caches the event's record and its
 * table row and starts a ticker; GatherStart swaps the countdown for the slots and fills them;
 * MonsterStart stops the clock; End shrinks the slots away. UpdateTime, run by the ticker, reads
 * both cached objects and does nothing while either is null. Changes to single slots arrive as
 * separate events and go through FindSlot, which also supplies the slots for the flights.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>Follows a gather event: the countdown, the items on both halves, and the monsters that come of them.</summary>
public sealed partial class ViewBattleGather : ViewBase<ScriptBattleGather>
{
    /// <summary>
    /// Shorter than a second, so a new second shows at most about half a second late.
    /// </summary>
    private const float TickSeconds = 0.5f;
    private const float ScaleSeconds = 0.2f;
    private const float CountDownScale = 2;
    /// <summary>
    /// Compared with the unrounded time, while the text rounds down: 10,999 ms shows 10 in the
    /// warning colour, 11,000 ms still shows 11 in the normal one.
    /// </summary>
    private const int WarningTimeLeftMs = 11_000;

    private GatherEventInfo? mGatherEventInfo;
    private GatherEventProp? mGatherEventProp;
    private Tween? mSequenceCountDown;
    /// <summary>
    /// The number last shown by the countdown, kept so that only a change of it pulses.
    /// </summary>
    private int mPreSecond;

    private static BattleSystem Mirror => BattleSystem.Instance;

    private static int ItemDelayMs =>
        Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.GatherItemDelayRefreshMs);

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mSecondViewBGType) = (EViewLayerType.Low, EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(CreateBattleGather, CloseBattleGather);
        Shows(UpdateScreenOrientation, _ => PlacePanel());
        Shows(BattleGatherEventStageChange, e => GatherEventStageChange((GatherEventStage)e.int1));
        Shows(BattleGatherDataStateChange, e => FindSlot(e.int1, e.int2)?.Show((GatherDataState)e.int3, e.int4));
        Shows(BattleGatherItemPickupSucess, e => GatherItemPickupSucess(e.int1, e.int2, FindSlot(e.int3, e.int4)));
        Shows(BattleGatherMonsterRefersh, e =>
            PlayFlyGatherItem(FindSlot(e.int1, e.int2), e.int3, (FactionType)e.int4)
        );
    }

    protected override void OnCreateData(CoreEvent e)
    {
        PlacePanel();
        ShowGroups(countDown: false, gathering: false);
    }

    protected override void OnCloseData()
    {
        // Completes the flights while their slots and copies are still at hand for the arrival
        // callbacks.
        ReleaseFlights();
        mSequenceCountDown?.Kill();
        (mGatherEventInfo, mGatherEventProp, mPreSecond) = (null, null, 0);
        // The nodes of mScript are touched only once the resources have loaded; the steps above
        // work without them.
        if (!IsResLoadFinish())
        {
            return;
        }

        HudUtils.StopPulse(mScript.rectGatherItems);
        HudUtils.StopPulse(mScript.textCountDown.Transform);
    }

    private List<ScriptGatherItem> SlotsOf(int faction) =>
        Mirror.IsSameFaction(faction) ? mScript.leftGatherItems : mScript.rightGatherItems;

    /// <summary>
    /// Takes the side from the faction and the slot from its place in that side's list. An index
    /// outside the list is logged and gives null, which the callers must accept.
    /// </summary>
    private ScriptGatherItem? FindSlot(int bornFaction, int bornIndex)
    {
        var slot = SlotsOf(bornFaction).ElementAtOrDefault(bornIndex);
        if (slot is null)
        {
            SLogger.Error("scriptGatherItem == null");
        }

        return slot;
    }

    private void PlacePanel() =>
        mScript.rectPanel.AnchoredPosition =
            OrientationAdaptMgr.Instance.OrientationType == EScreenOrientationType.Landscape
                ? mScript.landscapePosition
                : mScript.portraitPosition;

    private void ShowGroups(bool countDown, bool gathering)
    {
        UIUtils.SetActive(mScript.rectCountDown, countDown);
        UIUtils.SetActive(mScript.rectGatherItems, gathering);
        UIUtils.SetActive(mScript.rectGatherTimeLeft, gathering);
    }

    private void GatherEventStageChange(GatherEventStage stage)
    {
        switch (stage)
        {
            case GatherEventStage.Start:
                GatherEventStart();
                break;
            case GatherEventStage.GatherStart:
                GatherEventEnterGatherStage();
                break;
            // The slots stay on show in this stage; only the time left goes, and the ticker with
            // it.
            case GatherEventStage.MonsterStart:
                UIUtils.SetActive(mScript.rectGatherTimeLeft, false);
                mSequenceCountDown?.Kill();
                break;
            case GatherEventStage.End:
                mSequenceCountDown?.Kill();
                // The groups are hidden only when the shrink has finished, as hiding them at once
                // would leave nothing of it to see.
                ScaleSlots(1, 0).OnComplete(() => ShowGroups(countDown: false, gathering: false));
                break;
        }
    }

    private void GatherEventStart()
    {
        mGatherEventInfo = Mirror.GetGatherEventInfo();
        if (mGatherEventInfo is null)
        {
            SLogger.Error("gatherEventInfo == null");
            return;
        }
        mGatherEventProp = Table.Instance.GetGatherEventProp(mGatherEventInfo.GatherEventId);
        if (mGatherEventProp is null)
        {
            SLogger.ErrorFormat("mGatherEventProp == null, gatherEventPropId:{0}", mGatherEventInfo.GatherEventId);
            return;
        }
        // Ends a shrink that may still run from an earlier event and puts the scale back to 1,
        // since that shrink leaves it at 0.
        HudUtils.StopPulse(mScript.rectGatherItems);
        ShowGroups(countDown: true, gathering: false);
        mSequenceCountDown?.Kill();
        mSequenceCountDown = HudUtils.Every(TickSeconds, UpdateTime);
        // The ticker first fires after a full interval, so the opening number is set here.
        SetTextCountDownText(ItemDelayMs / 1000);
    }

    private void GatherEventEnterGatherStage()
    {
        // Relies on the Start stage having cached the event; without it the panel stays as it is.
        if (mGatherEventInfo is null)
        {
            return;
        }

        ShowGroups(countDown: false, gathering: true);
        // Fills in the time left at once instead of leaving the old text until the next tick.
        UpdateTime();
        ScaleSlots(0, 1);
        foreach (var group in mGatherEventInfo.GatherDataGroupInfos)
        {
            var slots = SlotsOf(group.FactionType);
            // Slots and records are paired by position, and Zip would quietly stop at the shorter
            // list. With 3 slots and 4 records the whole group is skipped, not matched in part.
            if (slots.Count != group.GatherDataInfos.Count)
            {
                continue;
            }

            foreach (var (slot, data) in slots.Zip(group.GatherDataInfos))
            {
                slot.Show((GatherDataState)data.GatherDataState, data.PickupFaction);
            }
        }
    }

    /// <summary>
    /// Kills any tween on the node first, so that two do not pull at one scale, then jumps to the
    /// starting scale. The tween is returned so that a caller can act on its end.
    /// </summary>
    private Tween ScaleSlots(float from, float to)
    {
        Tweens.Kill(mScript.rectGatherItems);
        mScript.rectGatherItems.LocalScale = Vector3.One * from;
        return mScript.rectGatherItems.TweenScale(to, ScaleSeconds).SetEase(Ease.Linear);
    }

    private void UpdateTime()
    {
        if (mGatherEventInfo is null || mGatherEventProp is null)
        {
            return;
        }

        // Worked out afresh from the battle clock on each call, so late or missed ticks add no
        // drift.
        var elapsed = Mirror.BattleTime - mGatherEventInfo.StartTimeStamp;
        if (mGatherEventInfo.GatherEventStage == (int)GatherEventStage.Start)
        {
            // Rounded up, so 800 ms left still shows 1 and 0 appears only when the delay has run
            // out.
            SetTextCountDownText((int)MathF.Ceiling((ItemDelayMs - elapsed) / 1000f));
        }
        else if (mGatherEventInfo.GatherEventStage == (int)GatherEventStage.GatherStart)
        {
            var left = mGatherEventProp.GatherEndTime - elapsed;
            mScript.textGatherTimeLeft.Color =
                left < WarningTimeLeftMs ? mScript.colorTextLeftIn10 : mScript.colorTextLeftNormal;
            mScript.textGatherTimeLeft.Value = HudUtils.Digits(left / 1000);
        }
    }

    private void SetTextCountDownText(int seconds)
    {
        mScript.textCountDown.Value = HudUtils.Digits(seconds);
        // The ticker repeats each number about twice, and without this check each repeat would
        // start another pulse.
        if (seconds != mPreSecond)
        {
            HudUtils.Pulse(mScript.textCountDown.Transform, CountDownScale, ScaleSeconds, ScaleSeconds);
        }

        mPreSecond = seconds;
    }
}
