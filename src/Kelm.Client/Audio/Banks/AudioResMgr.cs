namespace Kelm.Game;

/// <summary>Loads sound banks, at once or through a queue, and unloads each when its last reference is given back.</summary>
public sealed class AudioResMgr
{
    private const int LoadingCountMax = 8;

    private readonly OrderedDictionary<string, List<AudioLoadItem>> mWaittingItems = [];
    private readonly Dictionary<string, List<AudioLoadItem>> mLoadingItems = [];
    private readonly Dictionary<string, int> mLoadedItems = [];

    public void Release() => UnloadAllBank();

    public bool IsBankAlradyLoaded(string bank) => mLoadedItems.ContainsKey(bank);

    public bool LoadBank(string bank)
    {
        if (!IsBankAlradyLoaded(bank) && SoundEngine.LoadBank(bank) != SoundResult.Success)
        {
            return false;
        }

        AddBankReferenceCount(bank);
        return true;
    }

    public List<AudioLoadItem>? LoadBankAsync(IEnumerable<string>? banks, Action<AudioLoadItem?>? singleCallBack) =>
        banks?.Select(bank => LoadBankAsync(bank, singleCallBack)).ToList();

    public AudioLoadItem LoadBankAsync(string bank, Action<AudioLoadItem?>? callBack)
    {
        var item = new AudioLoadItem(bank, callBack);
        if (IsBankAlradyLoaded(bank))
        {
            Complete(item, loaded: true);
        }
        else if (PendingRequests(bank) is { } requests)
        {
            requests.Add(item);
        }
        else
        {
            mWaittingItems[bank] = [item];
            StartLoadAsync();
        }
        return item;
    }

    public bool CancleOrUnloadBank(AudioLoadItem? item)
    {
        if (item is not { IsCounted: true })
        {
            return item is not null && PendingRequests(item.name)?.Remove(item) == true;
        }

        item.IsCounted = false;
        UnloadBank(item.name);
        return true;
    }

    public bool UnloadBank(string bank)
    {
        if (IsBankAlradyLoaded(bank))
        {
            return RemoveBankReferenceCount(bank) > 0 || SoundEngine.UnloadBank(bank) == SoundResult.Success;
        }

        SLogger.ErrorFormat(
            "A sound bank that is not loaded was asked to be unloaded. id:{0}, bank:{1}",
            SoundEngine.IdOf(bank),
            bank
        );
        return false;
    }

    public void UnloadAllBank()
    {
        mWaittingItems.Clear();
        mLoadingItems.Clear();
        foreach (var bank in mLoadedItems.Keys)
        {
            SoundEngine.UnloadBank(bank);
        }

        mLoadedItems.Clear();
    }

    private void AddBankReferenceCount(string bank) => mLoadedItems[bank] = mLoadedItems.GetValueOrDefault(bank) + 1;

    private int RemoveBankReferenceCount(string bank)
    {
        var count = --mLoadedItems[bank];
        if (count == 0)
        {
            mLoadedItems.Remove(bank);
        }

        return count;
    }

    private List<AudioLoadItem>? PendingRequests(string bank) =>
        mWaittingItems.GetValueOrDefault(bank) ?? mLoadingItems.GetValueOrDefault(bank);

    private void StartLoadAsync()
    {
        while (mLoadingItems.Count < LoadingCountMax && mWaittingItems.Count > 0)
        {
            var (bank, requests) = mWaittingItems.GetAt(0);
            mWaittingItems.RemoveAt(0);
            if (requests.Count == 0)
            {
                continue;
            }

            var result = SoundEngine.LoadBankAsync(bank, (_, loadResult) => LoadBankCallBack(bank, loadResult));
            if (result == SoundResult.Success)
            {
                mLoadingItems[bank] = requests;
                return;
            }
            SLogger.WarningFormat("请求异步加载音频资源失败:{0},error:{1}", bank, result);
            requests.ForEach(item => Complete(item, loaded: false));
        }
    }

    private void LoadBankCallBack(string bank, SoundResult loadResult)
    {
        if (!mLoadingItems.Remove(bank, out var requests))
        {
            return;
        }

        if (loadResult != SoundResult.Success)
        {
            SLogger.WarningFormat("异步加载音频资源失败bank:{0},error:{1}", bank, loadResult);
        }
        else if (requests.Count == 0 && !IsBankAlradyLoaded(bank))
        {
            SoundEngine.UnloadBank(bank);
        }

        requests.ForEach(item => Complete(item, loadResult == SoundResult.Success));
        StartLoadAsync();
    }

    private void Complete(AudioLoadItem item, bool loaded)
    {
        item.IsCounted = loaded;
        if (loaded)
        {
            AddBankReferenceCount(item.name);
        }

        item.callBack?.Invoke(loaded ? item : null);
    }
}
