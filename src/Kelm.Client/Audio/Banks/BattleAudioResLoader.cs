namespace Kelm.Game;

/// <summary>Loads a battle's sound banks for the preloader, and gives them back when the battle ends.</summary>
public sealed class BattleAudioResLoader : Singleton<BattleAudioResLoader>
{
    private List<string> mSoundBanks = [];
    private List<AudioLoadItem> mLoadedItems = [];
    private int mLoadedCount;
    private int mTotalCount;
    private Action<int, int>? mLoadCallBack;

    public void SetRes(IEnumerable<string> res)
    {
        mSoundBanks = [.. res];
        mTotalCount = mSoundBanks.Count;
    }

    public int GetResCount() => mTotalCount;

    /// <param name="loadCallBack">Gets the loaded and the total count, once for each bank, even one that failed.</param>
    public void Load(Action<int, int>? loadCallBack)
    {
        (mLoadCallBack, mLoadedCount) = (loadCallBack, 0);
        if (mSoundBanks.Count == 0)
        {
            loadCallBack?.Invoke(0, 0);
        }

        mLoadedItems = ResMgr.Instance.LoadSoundBankAsync(mSoundBanks, OnLoadCallBack) ?? [];
    }

    public void UnLoad()
    {
        ResMgr.Instance.CancelOrUnloadBank(mLoadedItems);
        mLoadedItems.Clear();
        mSoundBanks.Clear();
        mLoadCallBack = null;
    }

    private void OnLoadCallBack(AudioLoadItem? item)
    {
        mLoadedCount++;
        mLoadCallBack?.Invoke(mLoadedCount, mTotalCount);
    }
}
