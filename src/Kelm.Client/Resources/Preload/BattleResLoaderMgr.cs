/*
 * Joins a scan of the battle and two loads into one running count. SetData stores the battle, Load
 * scans it and starts the assets, and the report of the last asset starts the sound banks. SetData
 * has to come before Load, because the scan reads the battle from it.
 */
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

/// <summary>Loads what the coming battle can need: first its assets, then its sound banks.</summary>
public sealed class BattleResLoaderMgr : Singleton<BattleResLoaderMgr>
{
    private readonly BattleResScan mBattleResScan = new();
    private readonly AssetPreloader mBattleResLoader = new();
    private readonly BattleAudioResLoader mBattleAudioResLoader = new();
    private Action<int, int>? mLoadCallBack;
    private int mTotalLoadCount;
    private int mLoadedCount;

    public void SetData(BattleData battleData, TeamFlag teamFlag, ulong selfUid, bool isGuideLevel) =>
        mBattleResScan.SetData(battleData, teamFlag, selfUid, isGuideLevel);

    /// <param name="callback">Gets the loaded and the total count; they are equal in the last report and in no other.</param>
    public void Load(Action<int, int>? callback)
    {
        mBattleResScan.ScanRes();
        List<ResScanItem> assets = [.. mBattleResScan.GetRes().Values];
        mBattleAudioResLoader.SetRes(mBattleResScan.GetAudioRes());
        (mLoadCallBack, mLoadedCount) = (callback, 0);
        mTotalLoadCount = assets.Count + mBattleAudioResLoader.GetResCount();

        // An empty scan still gets one report, (0, 0), so a caller that waits for equal counts is
        // not left waiting.
        if (mTotalLoadCount == 0)
        {
            callback?.Invoke(0, 0);
        }
        else if (assets.Count == 0)
        {
            LoadBanks();
        }
        else
        {
            mBattleResLoader.Load(assets, null, OnAssetLoaded);
        }
    }

    public void Unload()
    {
        // Dropped before the loads are stopped, so a report that still comes in reaches no one.
        mLoadCallBack = null;
        mBattleResLoader.Unload();
        mBattleAudioResLoader.UnLoad();
        mBattleResScan.Clear();
    }

    private void OnAssetLoaded(int loaded, int total)
    {
        ReportOne();
        if (loaded == total)
        {
            LoadBanks();
        }
    }

    private void LoadBanks()
    {
        // With 30 assets and no banks the count is already 30 of 30 here, and the last report has
        // gone out.
        if (mLoadedCount < mTotalLoadCount)
        {
            mBattleAudioResLoader.Load((_, _) => ReportOne());
        }
    }

    private void ReportOne()
    {
        mLoadedCount++;
        mLoadCallBack?.Invoke(mLoadedCount, mTotalLoadCount);
    }
}
