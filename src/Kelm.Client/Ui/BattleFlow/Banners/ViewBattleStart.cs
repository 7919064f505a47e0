/*
 * Plays the start sound and effect, then closes itself after a time set in the global table.
 * OnCreateData keeps the effect and the timer in fields so that OnCloseData can end both, whether
 * the timer or an event closes the view.
 */
namespace Kelm.Game;

/// <summary>The call to fight, at the end of the opening flight.</summary>
public sealed class ViewBattleStart : ViewBase<ScriptBattleStart>
{
    private const int EffectSteps = 10;

    private Tween? mTween;
    private UIEffect? mStartEffect;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        OpensOn(EEventType.CreateBattleStart, EEventType.CloseBattleStart);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // A sound id of zero or less plays nothing.
        if (Table.Instance.GetGlobalInt(GlobalType.StartBattleSoundId) is > 0 and var sound)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(sound);
        }

        BattleSystem.Instance.BattleAudioSystem?.OnEnterLevel();
        mStartEffect = this.PlayEffectOver(
            EUIEffectType.BattleStartEffect,
            mScript.rectEffect ?? mScript.Rect,
            EffectSteps
        );
        // The table holds milliseconds: 1500 closes the view after 1.5 seconds.
        mTween = Tweens.DelayedCall(Table.Instance.GetGlobalInt(GlobalType.BattleStartLifeTime) / 1000f, OnClose);
    }

    protected override void OnCloseData()
    {
        mTween?.Kill();
        mStartEffect?.Release();
    }
}
