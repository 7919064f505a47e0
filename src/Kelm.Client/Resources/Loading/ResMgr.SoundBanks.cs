/*
 * Forwards sound bank calls to the AudioResMgr that exists from Init until Release; outside that
 * span the Boolean calls answer false, through the comparison with true, and the others do nothing
 * or give null.
 */
namespace Kelm.Game;

public sealed partial class ResMgr
{
    private AudioResMgr? mAudioResMgr;

    public bool LoadSoundBank(string bank) => bank != "" && mAudioResMgr?.LoadBank(bank) == true;

    public bool UnloadSoundBank(string bank) => bank != "" && mAudioResMgr?.UnloadBank(bank) == true;

    public bool IsSoundBankLoaded(string bank) => bank != "" && mAudioResMgr?.IsBankAlradyLoaded(bank) == true;

    /// <summary>
    /// Gives null, not an empty list, when there is no audio manager; the callback then never runs.
    /// </summary>
    public List<AudioLoadItem>? LoadSoundBankAsync(
        IEnumerable<string>? banks,
        Action<AudioLoadItem?>? singleCallBack
    ) => mAudioResMgr?.LoadBankAsync(banks, singleCallBack);

    public bool CancelOrUnloadBank(AudioLoadItem? item) => mAudioResMgr?.CancleOrUnloadBank(item) == true;

    public void CancelOrUnloadBank(List<AudioLoadItem> items) => items.ForEach(item => CancelOrUnloadBank(item));

    public void UnloadAllSoundBank() => mAudioResMgr?.UnloadAllBank();
}
