namespace Kelm.Game;

/// <summary>Blocks input while a request is under way. It is invisible at first, and gives up if no reply comes.</summary>
public sealed class ViewMask : ViewBase<ScriptMask>
{
    private Tween? mSequence;

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        OpensOn(EEventType.CreateMask, EEventType.CloseMask);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        UIUtils.SetActive(mScript.image, false);
        mSequence = Tweens
            .Sequence()
            .AppendInterval(mScript.delayTime)
            .AppendCallback(() => UIUtils.SetActive(mScript.image, true))
            .AppendInterval(mScript.closeTime)
            .OnComplete(GiveUp)
            .SetFixedStep();
    }

    protected override void OnCloseData() => mSequence?.Kill();

    // The request's answer has not come: the player is told, rather than left to think it was done, and it is withdrawn,
    // so that no relink sends it again and no late answer carries it out.
    private static void GiveUp()
    {
        NetMgr.Instance.WithdrawAwaited();
        EventMgr.Instance.Dispatch(EEventType.CloseMask);
        UIUtils.CreateCommonTipsByLanId("net_no_reply");
    }
}
