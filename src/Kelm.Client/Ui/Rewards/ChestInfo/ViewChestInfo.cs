/*
 * Receives a chest and its slot index with the open event, fills the contents and then picks one
 * of two layouts by the chest's status. A chest being unlocked gets a countdown that refreshes the
 * time and the price each second; a waiting one gets its full wait and either the unlock or the
 * speed-up button. Both click handlers look the slot up again by index before they send a request,
 * since its state may have moved on while the popup was open. The countdown must stop when the
 * screen closes.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A chest that is still locked: what it holds, and the button that starts or skips its wait.</summary>
public sealed class ViewChestInfo : ViewBase<ScriptChestInfo>
{
    private const int MostGroups = 3;

    private readonly SecondTicker mCountdown = new();
    private ChestInfo? mInfo;
    /// <summary>
    /// The chest's slot, which the requests and FindSlot use instead of the chest id.
    /// </summary>
    private int mIdx;

    // The popup's height less its contents list, measured on the template, which lists every quality.
    private float mRoomBesideContents;

    private static ChestSystem? Chests => PlayerSystem.Instance.ChestSystem;
    private static int SpeedUpCostType => Option(ChestOptionType.SpeedUpCostCurrencyType);

    /// <summary>
    /// Seconds until the unlock timestamp by server time, held at 0 once it has passed or when no
    /// chest is set.
    /// </summary>
    private long LeftTime =>
        Math.Max(0, (mInfo?.UnlockedTimestamp ?? 0) - (long)PlayerSystem.Instance.GetSeverTimeStamp());

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateChestInfo, EEventType.CloseChestInfo);
    }

    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType switch
        {
            _ when !IsResLoadFinish() => null,
            GuideButtonType.GuideButtonOpenChest => mScript.btnSpeedUp.SceneObject,
            GuideButtonType.GuideButtonUnlockChest => mScript.btnUnlock.SceneObject,
            _ => null,
        };

    protected override void InitScript()
    {
        Listen(mScript.btnUnlock, OnClickBtnUnlock);
        Listen(mScript.btnSpeedUp, OnClickBtnSpeedUp);
        Listen(mScript.btnBg, OnClose);
        Listen(mScript.btnClose, OnClose);
        // The layout has to be rebuilt before measuring, or the sizes read below could be out of
        // date.
        UiLayout.Rebuild(mScript.rectPopup);
        // Taken once, before any chest changes the height. A popup of 900 with contents of 400
        // gives 500, so contents of 250 later make a popup of 750.
        mRoomBesideContents = mScript.rectPopup.Size.Y - mScript.rectContents.Size.Y;
    }

    protected override void OnCreateData(CoreEvent e)
    {
        (mInfo, mIdx) = (e.object1 as ChestInfo, e.int1);
        if (Utils.CheckNull(mInfo, "ChestInfo is null"))
        {
            return;
        }

        InitChestInfo(mInfo);
        SetSprite(mScript.imgSpeedUpCostIcon, UIUtils.GetCurrencySmallIcon(SpeedUpCostType));
        if (mInfo.Status == (int)ChestStatus.Unlocking)
        {
            SetUnlocking();
        }
        else if (mInfo.Status == (int)ChestStatus.ToBeUnlock)
        {
            SetToBeUnlock(mInfo);
        }
    }

    protected override void OnCloseData()
    {
        // Stopped before the chest is cleared, so no tick runs on a closed screen.
        mCountdown.Stop();
        (mInfo, mIdx) = (null, 0);
    }

    private static int Option(ChestOptionType key) => Table.Instance.GetChestOption(key)?.Value ?? 0;

    /// <summary>
    /// Rounds up to whole time units, so a started unit is paid in full. With a unit of 600 and a
    /// price of 5 per unit, 601 seconds make 2 units and cost 10, while 0 seconds cost 0. A missing
    /// option row makes the price 0.
    /// </summary>
    private static int CostOf(long seconds) =>
        (int)MathF.Ceiling((float)seconds / (Chests?.ChestSpeedUnitTime ?? 1))
        * Option(ChestOptionType.SpeedUpCostCurrencyCount);

    /// <summary>
    /// Null means that the chest has no table row. The callers then stop, since neither a time nor
    /// a price can be worked out.
    /// </summary>
    private static long? UnlockTimeOf(ChestInfo info)
    {
        var chest = Table.Instance.GetChestProp(info.ChestId);
        if (chest is null)
        {
            SLogger.ErrorFormat("chest is null, chestId = {0}", info.ChestId);
        }

        return chest?.UnlockTime;
    }

    private void InitChestInfo(ChestInfo info)
    {
        if (ChestContents.Find(info.ChestId, info.MaxRankGradeId) is not { } contents)
        {
            return;
        }

        // Must come before the rebuild, because the rows it hides or shows decide the height of
        // the contents.
        ChestContents.Show(this, mScript, contents, MostGroups);
        // A chest with fewer qualities gets a shorter popup rather than a gap above its button.
        UiLayout.Rebuild(mScript.rectContents);
        mScript.rectPopup.SetSize(Axis.Vertical, mRoomBesideContents + mScript.rectContents.Size.Y);
        SetSprite(mScript.imgIcon, UIUtils.GetAssetIcon(AssetType.Chest, info.ChestId, info.MaxRankGradeId));
        if (Table.Instance.GetRankGradeProp(contents.RankId) is { } grade)
        {
            mScript.textChestRankGrade.Value = LanMgr.Instance.GetText(grade.NameTextId);
        }
        else
        {
            SLogger.ErrorFormat("rankGrade is null, rankId = {0}", contents.RankId);
        }
    }

    private void SetToBeUnlock(ChestInfo info)
    {
        if (UnlockTimeOf(info) is not { } seconds)
        {
            return;
        }

        // Any other chest that is unlocking blocks this one, which can then only be sped up.
        ShowButtons(isUnlocking: false, isBlocked: Chests?.IsAnyChestInUnlocking() == true);
        mScript.textUnlockTotalTime.Value = TimeMgr.Instance.SecondToTimeString(seconds);
        mScript.textSpeedUpCostNum.Value = $"{CostOf(seconds)}";
    }

    private void SetUnlocking()
    {
        ShowButtons(isUnlocking: true, isBlocked: false);
        // Shown at once, so the texts are right before the first tick.
        ShowLeftTime();
        mCountdown.Start(ChestLeftTimeTick);
    }

    /// <summary>
    /// The unlock and speed-up buttons exclude each other: neither flag set shows unlock, either
    /// one shows speed-up. The flags also choose between the time left and the locked notice.
    /// </summary>
    private void ShowButtons(bool isUnlocking, bool isBlocked)
    {
        UIUtils.SetActive(mScript.btnUnlock, !isUnlocking && !isBlocked);
        UIUtils.SetActive(mScript.btnSpeedUp, isUnlocking || isBlocked);
        UIUtils.SetActive(mScript.rectLeftTimeInfo, isUnlocking);
        UIUtils.SetActive(mScript.rectLockedInfo, isBlocked);
    }

    private void ShowLeftTime()
    {
        mScript.textLeftTimeInfo.Value = TimeMgr.Instance.SecondToTimeString(LeftTime);
        mScript.textSpeedUpCostNum.Value = $"{CostOf(LeftTime)}";
    }

    private void ChestLeftTimeTick()
    {
        // LeftTime is in whole seconds, so this is true at 0. The popup stays open.
        if (LeftTime < 1)
        {
            mCountdown.Stop();
        }
        else
        {
            ShowLeftTime();
        }
    }

    /// <summary>The slot as it is now, which may differ from what the screen shows.</summary>
    private ChestInfo? FindSlot()
    {
        var slot = Chests?.GetRankChestInfo(mIdx);
        if (slot is null)
        {
            SLogger.ErrorFormat("chestInfo is null, chest Slot = {0}", mIdx);
        }

        return slot;
    }

    private void OnClickBtnUnlock()
    {
        // An empty slot leaves the popup open, while a chest in the wrong status gets a tip and
        // closes it.
        if (FindSlot() is not { } slot)
        {
            return;
        }

        if (slot.Status == (int)ChestStatus.ToBeUnlock)
        {
            Chests?.UnlockChestReq(mIdx);
        }
        else
        {
            UIUtils.CreateCommonTipsByLanId("chest_status_invalid");
        }

        OnClose();
    }

    private void OnClickBtnSpeedUp()
    {
        if (FindSlot() is not { } slot)
        {
            return;
        }

        var status = (ChestStatus)slot.Status;
        // A waiting chest is priced by its full wait, any other by the time left. Only a waiting
        // chest without a table row gives null here; wrong statuses go on to be refused below.
        if ((status == ChestStatus.ToBeUnlock ? UnlockTimeOf(slot) : LeftTime) is not { } seconds)
        {
            return;
        }

        if (status is not (ChestStatus.ToBeUnlock or ChestStatus.Unlocking))
        {
            UIUtils.CreateCommonTipsByLanId("chest_status_invalid");
        }
        else if (!PlayerSystem.Instance.IsCurrencyEnough(SpeedUpCostType, CostOf(seconds)))
        {
            UIUtils.CreateCommonTipsByLanId("chest_currency_not_enough");
        }
        else
        {
            Chests?.CurrencySpeedUpChestReq(mIdx);
        }

        OnClose();
    }
}
