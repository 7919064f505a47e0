namespace Kelm.Game;

/// <summary>A small frame with the live picture of the enemy base, which the player can dismiss for a while.</summary>
public sealed class ViewBattleTV : ViewBase<ScriptBattleTV>
{
    private float mCountDown;
    private float mElapse;
    private bool mManualClosing;
    private UIEffect? mTvEffect;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateBattleTV, EEventType.CloseBattleTV);
        Shows(EEventType.ViewBattleTvShow, e => TriggerBattleTvShow(e.bool1));
        Shows(EEventType.UpdateRectBattleTV, e => ControlPlacement.Apply(mScript.rectBattleTV, e));
        Shows(EEventType.BattleCharAttackTeamBase, e => BattleCharAttackTeamBase(e.int2));
    }

    public override void Update()
    {
        if (!mManualClosing)
        {
            return;
        }

        mElapse += Time.Delta;
        if (mElapse >= mCountDown)
        {
            (mElapse, mManualClosing) = (0, false);
        }
    }

    protected override void InitScript()
    {
        mCountDown = Table.Instance.GetGlobalInt(GlobalType.BattleTvCloseCountDown);
        Listen(mScript.btn, ClickCloseBtn);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mScript.viewImg.Texture = BattleRenderMgr.Instance.RenderBattleTvMgr?.RT;
        mScript.rectBattleTV.LocalScale = Vector3.Zero;
    }

    protected override void OnRelease()
    {
        mTvEffect?.Release();
        mTvEffect = null;
    }

    private void TriggerBattleTvShow(bool isShow)
    {
        if (!mManualClosing)
        {
            mScript.rectBattleTV.LocalScale = isShow ? Vector3.One : Vector3.Zero;
        }
    }

    private void ClickCloseBtn()
    {
        mScript.rectBattleTV.LocalScale = Vector3.Zero;
        mManualClosing = true;
    }

    private void BattleCharAttackTeamBase(int eid)
    {
        var battle = BattleSystem.Instance;
        if (
            battle.GetEntityInfo(eid) is { Type: (int)GameEntityType.TeamBase, TeamBaseInfo: { } teamBase }
            && teamBase.FactionType != (int)battle.GetSelfFactionType()
        )
        {
            PlayEffect();
        }
    }

    private void PlayEffect()
    {
        if (mTvEffect is null)
        {
            mTvEffect = GetUIEffect(EUIEffectType.BattleTVEffect);
            mTvEffect?.AttachTo(mScript.rectBattleTV);
            SetChildLayer(mTvEffect?.GetObj(), 1);
        }
        mTvEffect?.Play();
    }
}
