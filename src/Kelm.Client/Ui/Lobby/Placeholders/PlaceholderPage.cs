namespace Kelm.Game;

/// <summary>A lobby page with nothing to do yet, which only takes its place in the row.</summary>
public abstract class PlaceholderPage<TScript>(EEventType create, EEventType close) : ViewBase<TScript>
    where TScript : ScriptViewBase
{
    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Dependented;
        (mAsyncLoadEnable, mSetLayerEnable) = (false, false);
        OpensOn(create, close);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mParentView = e.object1 as ViewBase;
        mScript.Rect.SetParent(e.object2 as RectTransform, keepWorld: false);
    }
}
