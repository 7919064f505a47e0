/*
 * Runs the match clock with its last-minute warnings, and the display that replaces it in crazy
 * mode. InitEffect mounts the edge effects, then InitGameTime reads the level's length and starts
 * a repeating tween that calls UpdateGameTime. That method works out the seconds left from the
 * battle time and acts only when they change. ReleaseClock stops the tween and gives the effects
 * back when the view closes.
 */
namespace Kelm.Game;

// The clock runs down through the last minute; crazy mode may replace it at any time.
public sealed partial class ViewBattleInfo
{
    private const int LeftOneMinsWarningTime = 60;
    private static readonly int[] ReminderSeconds = [60, 30, 20, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1];
    private static readonly Color WarningTimeColor = Color.FromRgb(0xFF422E);

    /// <summary>
    /// Holds the reminder seconds not yet played; taking one out as it plays keeps it from playing
    /// twice in a match.
    /// </summary>
    private readonly HashSet<int> mRemindersLeft = [];
    private UIEffect?[] mCrazyModeEdges = [];
    private UIEffect?[] mOneMinuteEdges = [];
    private UIEffect? mOneMinuteGameTimeEffect;
    private UIEffect? mCrazyModeGameTimeEffect;
    private Tween? mTimeSequence;
    private int mGameTotalTime;
    private int mGameLeftTime;

    private void InitEffect()
    {
        mCrazyModeEdges = Edges(
            EUIEffectType.CrazyModeEffect,
            childLayer: 2,
            mScript.crazyModeEffectRectLeft,
            mScript.crazyModeEffectRectRight,
            mScript.crazyModeEffectRectTop
        );
        mOneMinuteEdges = Edges(
            EUIEffectType.OneMinuteWarningEffect,
            childLayer: 1,
            mScript.oneMinuteWarningEffectRectLeft,
            mScript.oneMinuteWarningEffectRectRight
        );

        UIEffect?[] Edges(EUIEffectType type, int childLayer, params RectTransform[] anchors) =>
            Array.ConvertAll(anchors, anchor => HudUtils.Mount(GetUIEffect(type), this, anchor, childLayer));
    }

    private void InitGameTime(int levelId)
    {
        if (Table.Instance.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("can not find levelProp, id:{0}", levelId);
            return;
        }
        (mGameTotalTime, mGameLeftTime) = (level.LevelTotalTime / 1000, -1);
        // Puts back the seconds that an earlier match used up, as the set outlives one opening of
        // the view.
        mRemindersLeft.UnionWith(ReminderSeconds);
        mScript.textGameTime.Value = TimeMgr.Instance.SecondToTimeString(mGameTotalTime, ETimeStringType.Min_Sec);
        UIUtils.SetActive(mScript.rectGameTime, true);
        UIUtils.SetActive(mScript.rectCrazyMode, false);
        mTimeSequence?.Kill();
        mTimeSequence = HudUtils.Every(0, UpdateGameTime).SetFixedStep();
    }

    private void UpdateGameTime()
    {
        // Whole elapsed seconds are taken off, so a started second still counts as left: with 300
        // s in total and 240500 ms played, 300 - 240 gives 60.
        var left = mGameTotalTime - Mirror.BattleTime / 1000;
        if (left == mGameLeftTime)
        {
            return;
        }

        mGameLeftTime = left;
        // The table value is in milliseconds. Within the warning time the colour follows the
        // parity of the seconds, so the text blinks: 10 is red, 9 white, 8 red.
        var isWarning = left <= Table.Instance.GetGlobalInt(GlobalType.NormalModeWarningLefttime) / 1000;
        mScript.textGameTime.Color = isWarning && left % 2 == 0 ? WarningTimeColor : Color.White;
        mScript.textGameTime.Value = TimeMgr.Instance.SecondToTimeString(left, ETimeStringType.Min_Sec);
        // The text already shows the final value here, so the tween can end and the last-minute
        // effects go.
        if (left < 1)
        {
            mTimeSequence?.Kill();
            ExitOneMinuteMode();
            return;
        }
        if (mRemindersLeft.Remove(left))
        {
            PlayClockEffect(ref mOneMinuteGameTimeEffect, EUIEffectType.OneMinuteGameTimeEffect, mScript.rectGameTime);
            HudUtils.Pulse(mScript.textGameTime.Transform, scale: 1.5f, growSeconds: 0.3f, shrinkSeconds: 0.7f);
        }
        else
        {
            HudUtils.Hide(mOneMinuteGameTimeEffect);
        }
        if (left == LeftOneMinsWarningTime)
        {
            Array.ForEach(mOneMinuteEdges, HudUtils.Show);
        }
    }

    private void ExitOneMinuteMode()
    {
        Array.ForEach(mOneMinuteEdges, HudUtils.Hide);
        HudUtils.Hide(mOneMinuteGameTimeEffect);
    }

    private void OnEnterCrazyMode()
    {
        ExitOneMinuteMode();
        UIUtils.SetActive(mScript.rectGameTime, false);
        UIUtils.SetActive(mScript.rectCrazyMode, true);
        mScript.textCrazyMode.Value = LanMgr.Instance.GetText("battle_crazy_mode_name");
        Array.ForEach(mCrazyModeEdges, HudUtils.Show);
        PlayClockEffect(ref mCrazyModeGameTimeEffect, EUIEffectType.CrazyModeGameTimeEffect, mScript.rectCrazyMode);
    }

    /// <summary>
    /// Mounts the effect on first use and keeps it in the caller's field, so later calls show the
    /// same one again.
    /// </summary>
    private void PlayClockEffect(ref UIEffect? effect, EUIEffectType type, RectTransform clock) =>
        HudUtils.Show(effect ??= HudUtils.Mount(GetUIEffect(type), this, clock, childLayer: 1));

    private void ReleaseClock()
    {
        mTimeSequence?.Kill();
        HudUtils.StopPulse(mScript.textGameTime.Transform);
        foreach (var edge in mCrazyModeEdges.Concat(mOneMinuteEdges))
        {
            edge?.Release();
        }

        // Emptied so that a later release does not touch effects already given back.
        mCrazyModeEdges = mOneMinuteEdges = [];
        HudUtils.Release(ref mOneMinuteGameTimeEffect);
        HudUtils.Release(ref mCrazyModeGameTimeEffect);
    }
}
