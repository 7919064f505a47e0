namespace Kelm.Game;

/// <summary>Swallows every touch between two steps of the tutorial.</summary>
public sealed class ViewGuideMask : GuideView<ScriptViewBase>
{
    public override void OnInstall()
    {
        (mLayerType, mAsyncLoadEnable, mLoadingMaskEnable) = (EViewLayerType.High, false, false);
        OpensOn(EEventType.CreateGuideMask, EEventType.CloseGuideMask);
    }
}
