/*
 * Shows two fixed localised texts, opened and closed by events. InitScript fills in the texts, and
 * Update passes the screen and its first child to NoticeCover each time it runs, so the result
 * follows changes made while the tips are up.
 */
namespace Kelm.Game;

/// <summary>Tells an idle player that a robot has their hero, and how to take it back.</summary>
public sealed class ViewBattleAIContolTips : ViewBase<ScriptBattleAIContolTips>
{
    private const string mContentTextID = "battle_ai_control";
    private const string mCTipsTextID = "battle_ai_control_tips";

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateAIControlTips, EEventType.CloseAIControlTips);
    }

    public override void Update()
    {
        // GetChild(0) needs at least one child, so nothing is done before the screen has one.
        if (GetRect() is { ChildCount: > 0 } screen)
        {
            NoticeCover.Apply(screen, screen.GetChild(0));
        }
    }

    protected override void InitScript()
    {
        mScript.content.Value = LanMgr.Instance.GetText(mContentTextID);
        mScript.tips.Value = LanMgr.Instance.GetText(mCTipsTextID);
    }
}
