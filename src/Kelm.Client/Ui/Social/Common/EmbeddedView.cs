namespace Kelm.Game;

/// <summary>A screen that lies inside a node of another one, and is drawn with it.</summary>
public abstract class EmbeddedView<TScript>(EEventType create, EEventType close) : ViewBase<TScript>
    where TScript : ScriptViewBase
{
    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Dependented, ESecondViewBGType.None);
        (mAsyncLoadEnable, mSetLayerEnable) = (false, false);
        OpensOn(create, close);
    }

    protected void MoveInto(Transform? node)
    {
        mScript.Rect.SetParent(node, keepWorld: false);
        mScript.Rect.Stretch();
    }

    // A closed screen keeps its template for a while, and the node may be destroyed sooner.
    protected override void OnClosePostData() =>
        GetRect()?.SetParent(UIMgr.Instance.GetUILayer(mLayerType), keepWorld: false);
}
