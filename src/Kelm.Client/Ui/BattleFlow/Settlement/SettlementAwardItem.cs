using Proto.Storage;

namespace Kelm.Game;

/// <summary>An award of the battle. A chest that was not given shows why: no free slot, or too few defeats so far.</summary>
public sealed class SettlementAwardItem : ItemBase<ScriptSettlementAwardItem>
{
    /// <param name="num">The amount; for a chest, the defeats counted towards the next one.</param>
    public void Init(bool isVictory, AssetType assetType, int awardId, int num)
    {
        var isChest = assetType == AssetType.Chest;
        var isMissed = isChest && awardId == 0;
        var isCounting = isMissed && !isVictory;
        var defeatsNeeded = Table.Instance.GetChestOption(ChestOptionType.AwardTimeChestRankLoseCumulativeTimes)?.Value
            ?? 0;

        UIUtils.SetActive(mScript.textNum, !isChest);
        mScript.textNum.Value = $"X{num}";
        UIUtils.SetActive(mScript.imgFullChest, isMissed && isVictory);
        UIUtils.SetActive(mScript.textFullChest, isMissed && (isVictory || num == defeatsNeeded));
        UIUtils.SetActive(mScript.imgLoseChest, isCounting);
        mScript.imgLoseChest.FillAmount = (float)num / Math.Max(defeatsNeeded, 1);
        UIUtils.SetActive(mScript.rectLoseChestTips, isCounting && TakeLoseChestTip());
        UIUtils.SetActive(mScript.icon, !isMissed);
        if (!isMissed)
        {
            InitAwardIcon(assetType, awardId);
        }
    }

    /// <summary>Counts one more showing of the tip, unless it has been shown often enough on this device.</summary>
    private static bool TakeLoseChestTip()
    {
        if (PlayerSystem.Instance.StorageSystem is not { } storage)
        {
            return false;
        }

        if (
            storage.GetValue<SettlementInfo>(PlayerStorageInfo.SettlementInfoFieldNumber) is not { } stored
            || stored.FailedChestTipsCount >= Table.Instance.GetGlobalInt(GlobalType.SettlementLoseChestTips)
        )
        {
            return false;
        }

        stored.FailedChestTipsCount++;
        storage.Save();
        return true;
    }

    private void InitAwardIcon(AssetType assetType, int awardId)
    {
        var rankGrade =
            assetType == AssetType.Chest ? PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo()?.CurRankGradeId : 0;
        if (rankGrade is null)
        {
            SLogger.Error("RankGradeInfo is null");
            return;
        }
        SetSprite(mScript.icon, UIUtils.GetAssetIcon(assetType, awardId, rankGrade.Value));
        mScript.icon.SetNativeSize();
    }
}
