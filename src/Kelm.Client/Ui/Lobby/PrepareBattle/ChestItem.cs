/*
 * Draws one chest slot and answers its click. UpdateInfo stores the chest's record and runs
 * UpdateShow, which stops the old countdown, sets the icon and lets Arrange switch the parts by
 * state; a waiting chest then gets its texts, and an unlocking one a ticker that fires once a
 * second. The state is worked out from the record and the server's time at each reading, so it can
 * change without a new record. When the time runs out, OnTick redraws the slot and calls the
 * callback stored by Init, so Init belongs before the first UpdateInfo.
 */
using ChestInfo = ProtoComm.ChestInfo;
using ChestStatus = ProtoComm.ChestStatus;

namespace Kelm.Game;

/// <summary>A chest in its slot: waiting, counting down, or ready to open.</summary>
public sealed class ChestItem : ItemBase<ScriptChestItem>
{
    private const float IconX = 5;

    /// <summary>
    /// Starts as an empty record, so that the properties reading it have an object to read before
    /// the first UpdateInfo.
    /// </summary>
    private ChestInfo mInfo = new();
    private int mIdx;
    private Action? mOnUnlocked;
    private Sequence? mSequence;

    private static ChestSystem? Chests => PlayerSystem.Instance.ChestSystem;

    /// <summary>No longer than the chest takes to unlock, whatever the end that the record names.</summary>
    private long SecondsLeft =>
        Amounts.Within(mInfo.UnlockedTimestamp - (long)PlayerSystem.Instance.GetSeverTimeStamp(), LongestUnlock);

    /// <summary>
    /// The upper bound for SecondsLeft: the chest's own unlock time, or the longest in the table
    /// when its id has no row. The count is checked first because Max throws on an empty sequence
    /// of numbers.
    /// </summary>
    private long LongestUnlock =>
        Table.Instance.GetChestProp(mInfo.ChestId)?.UnlockTime
        ?? (
            Table.Instance.m_ChestProp.Count > 0 ? Table.Instance.m_ChestProp.Values.Max(chest => chest.UnlockTime) : 0
        );

    /// <summary>The server leaves a chest as unlocking after its time has run out.</summary>
    private ChestStatus Status =>
        (ChestStatus)mInfo.Status is var status && status == ChestStatus.Unlocking && SecondsLeft < 1
            ? ChestStatus.ToBeOpen
            : status;

    public static string IconPath(string name) => $"/res/ui/icon/chest/{name}.png";

    /// <param name="onUnlocked">Hears the end of the countdown, which frees the other chests too.</param>
    public void Init(int idx, Action onUnlocked) => (mIdx, mOnUnlocked) = (idx, onUnlocked);

    public void UpdateInfo(ChestInfo chestInfo)
    {
        mInfo = chestInfo;
        UpdateShow();
    }

    /// <summary>
    /// Overwrites the status in the record held here and sends no request; the next UpdateInfo
    /// brings a record with its own status.
    /// </summary>
    public void SetStateToBeOpenForGuide()
    {
        mInfo.Status = (int)ChestStatus.ToBeOpen;
        UpdateShow();
    }

    public SceneObject GetClickBtn() => mScript.btnClick.SceneObject;

    /// <summary>The call to open a chest that is ready, at the slot's foot.</summary>
    public SceneObject GetOpenInfo() => mScript.rectOpenInfo.SceneObject;

    protected override void OnBind() => Listen(mScript.btnClick, OnClickBg);

    /// <summary>
    /// The ticker repeats without end, so it would go on calling OnTick for a released item.
    /// </summary>
    protected override void OnRelease() => mSequence?.Kill();

    private static int Option(ChestOptionType key) => Table.Instance.GetChestOption(key)?.Value ?? 0;

    private void UpdateShow()
    {
        // Stops the running ticker first, so that repeated refreshes never leave two of them, and
        // a chest that is no longer unlocking stops ticking.
        mSequence?.Kill();
        var look = Table.Instance.GetChestRankGradeProp(mInfo.ChestId, mInfo.MaxRankGradeId);
        if (look is null)
        {
            // A missing row costs only the new icon and the waiting texts; the parts are still
            // arranged and a countdown still runs.
            SLogger.ErrorFormat(
                "ChestrankGradeProp is null, chestId = {0}, maxRankGradeId = {1}",
                mInfo.ChestId,
                mInfo.MaxRankGradeId
            );
        }
        else
        {
            SetSprite(mScript.imgIcon, IconPath(look.Icon));
        }

        // Read once, so that Arrange and the branches below agree even if the time runs out
        // between them.
        var status = Status;
        Arrange(status);
        if (status == ChestStatus.ToBeUnlock && look is not null)
        {
            ShowWaiting(look);
        }
        else if (status == ChestStatus.Unlocking)
        {
            StartCountdown();
        }
    }

    private void Arrange(ChestStatus status)
    {
        var (isWaiting, isUnlocking, isReady) = (
            status == ChestStatus.ToBeUnlock,
            status == ChestStatus.Unlocking,
            status == ChestStatus.ToBeOpen
        );
        // Asks about all the chests, because a waiting one invites a click only while none is
        // unlocking. A change in another slot can therefore make this one need a redraw.
        var isAnyUnlocking = Chests?.IsAnyChestInUnlocking() ?? false;
        mScript.imgIcon.RectTransform.AnchoredPosition = new(IconX, isWaiting ? mScript.iconMinY : mScript.iconMaxY);
        Show(isWaiting, mScript.normalBg, mScript.rectRankGradeInfo, mScript.textOpenNeedTotalTime);
        Show(isWaiting && !isAnyUnlocking, mScript.rectClickTips);
        Show(isWaiting && isAnyUnlocking, mScript.rectLockedTips);
        Show(isUnlocking, mScript.unlockingBg, mScript.rectLeftTimeTips, mScript.rectSpeedUpInfo);
        Show(isReady, mScript.openBg, mScript.rectOpenInfo);

        static void Show(bool isShown, params Component[] parts) =>
            Array.ForEach(parts, part => UIUtils.SetActive(part, isShown));
    }

    /// <summary>
    /// Finds both rows before it sets a text, so a missing row leaves both texts as they were.
    /// </summary>
    private void ShowWaiting(ChestRankGradeProp look)
    {
        if (Table.Instance.GetChestProp(mInfo.ChestId) is not { } chest)
        {
            SLogger.ErrorFormat("chest is null, chestId = {0}", mInfo.ChestId);
            return;
        }
        if (Table.Instance.GetRankGradeProp(look.RankId) is not { } grade)
        {
            SLogger.ErrorFormat("RankGradeProp is null, rankGradeId = {0}", mInfo.MaxRankGradeId);
            return;
        }
        mScript.textRankGradeName.Value = LanMgr.Instance.GetText(grade.NameTextId);
        mScript.textOpenNeedTotalTime.Value = TimeMgr.Instance.SecondToTimeString(chest.UnlockTime);
    }

    private void StartCountdown()
    {
        var icon = UIUtils.GetCurrencySmallIcon(Option(ChestOptionType.SpeedUpCostCurrencyType));
        SetSprite(mScript.imgSpeedUpCostIcon, icon);
        UIUtils.SetActive(mScript.imgSpeedUpCostIcon, icon.Length > 0);
        // Shows the time at once, since the first tick comes a second later.
        ShowCountdown();
        mSequence = Tweens.Sequence().AppendInterval(1).AppendCallback(OnTick).SetLoops(-1);
    }

    private void OnTick()
    {
        if (SecondsLeft > 0)
        {
            ShowCountdown();
            return;
        }
        // With no time left, Status reads as ready, so this redraw kills the ticker and starts no
        // other. The page is told afterwards and refreshes the other slots.
        UpdateShow();
        mOnUnlocked?.Invoke();
    }

    private void ShowCountdown()
    {
        // A unit that has begun is charged in full: 61 seconds at 60 a unit is about 1.02, which
        // rounds up to 2, and at 5 a unit the text reads 10. The cast to double keeps the fraction
        // that whole-number division would drop.
        var units = (long)Math.Ceiling((double)SecondsLeft / (Chests?.ChestSpeedUnitTime ?? 1));
        mScript.textLeftTimeTips.Value = TimeMgr.Instance.SecondToTimeString(SecondsLeft);
        mScript.textSpeedUpCost.Value = $"{units * Option(ChestOptionType.SpeedUpCostCurrencyCount)}";
    }

    private void OnClickBg()
    {
        // Goes by the derived Status, so a chest whose time has run out is opened even while its
        // record still says unlocking.
        switch (Status)
        {
            case ChestStatus.ToBeUnlock or ChestStatus.Unlocking:
                EventMgr.Instance.Dispatch(EEventType.CreateChestInfo, mInfo, mIdx);
                break;
            case ChestStatus.ToBeOpen:
                Chests?.OpenChestReq(mIdx);
                break;
            default:
                UIUtils.CreateCommonTipsByLanId("chest_status_invalid");
                break;
        }
    }
}
