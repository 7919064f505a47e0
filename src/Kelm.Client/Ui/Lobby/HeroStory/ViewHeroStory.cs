/*
 * Shows the story of the hero whose id comes in int1 of the opening event.
 */
namespace Kelm.Game;

/// <summary>Tells where a hero comes from.</summary>
public sealed class ViewHeroStory : ViewBase<ScriptHeroStory>
{
    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.BlurUIAndGameCamera);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateHeroStory, EEventType.CloseHeroStory);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        if (Table.Instance.GetHeroProp(e.int1) is { } hero)
        {
            mScript.textDesc.Value = LanMgr.Instance.GetText(hero.StoryTextId);
        }
        else
        {
            // Without a row the text control is not written, and the view stays open until it is
            // closed.
            SLogger.ErrorFormat("hero is null, heroId:{0}", e.int1);
        }
    }
}
