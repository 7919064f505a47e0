namespace Kelm.Game;

/// <summary>The level's name and hint, shown during the opening flight.</summary>
public sealed class ViewBattleStartTips : ViewBase<ScriptsBattleStartTips>
{
    private const float StartScale = 0.5f;
    private const float ScaleSeconds = 0.5f;

    private Tween? mTween;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        Always(EEventType.CreateBattleStartTips, OnCreate);
        Always(EEventType.CloseBattleStartTips, OnCloseBattleStartTips);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        if (BattleSystem.Instance.GetBattleData() is not { LevelId: var levelId })
        {
            SLogger.Error("battleData is null");
            return;
        }
        if (Table.Instance.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("levelProp is null, level id:{0}", levelId);
            return;
        }
        mScript.title.Value = LanMgr.Instance.GetText(level.NameTextId);
        mScript.tips.Value = LanMgr.Instance.GetText(level.StartTipsTextId);
        mScript.content.LocalScale = Vector3.One * StartScale;
        mTween = mScript.content.TweenScale(1, ScaleSeconds);
        BattleSystem.Instance.BattleAudioSystem?.OnOpenLevelStartTips(levelId);
    }

    protected override void OnCloseData() => mTween?.Kill();

    private void OnCloseBattleStartTips(CoreEvent e)
    {
        if (!IsShowing())
        {
            return;
        }

        mTween?.Kill();
        if (IsResLoadFinish())
        {
            mTween = mScript.content.TweenScale(0, ScaleSeconds).OnComplete(OnClose);
        }
        else
        {
            // Still loading: close it now, since this is the last close the opening flight asks for and a banner
            // that finished loading afterwards would stay over the battle.
            OnClose();
        }
    }
}
