/*
 * Turns UpdateLoading events, with the amount done in int1 and the total in int2, into a slider
 * position and a percentage. A total of zero or less counts as no progress.
 */
namespace Kelm.Game;

/// <summary>Covers everything while the lobby loads.</summary>
public sealed class ViewLoading : ViewBase<ScriptLoading>
{
    public override void OnInstall()
    {
        mLayerType = EViewLayerType.High;
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        OpensOn(EEventType.CreateLoading, EEventType.CloseLoading);
        Shows(EEventType.UpdateLoading, e => UpdateLoadingValue(e.int2 > 0 ? (float)e.int1 / e.int2 : 0));
    }

    protected override void OnCreateData(CoreEvent e) => UpdateLoadingValue(0);

    private void UpdateLoadingValue(float progress)
    {
        mScript.loadingSlider.Value = progress;
        // The cast drops the fraction, so 2 of 3 reads 66%.
        mScript.loadingValue.Value = string.Format("{0}%", (int)(progress * 100));
    }
}
