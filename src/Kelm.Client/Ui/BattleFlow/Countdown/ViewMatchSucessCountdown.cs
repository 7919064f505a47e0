namespace Kelm.Game;

/// <summary>The seconds between a found match and its loading. The effect does the counting; the session ends it.</summary>
public sealed class ViewMatchSucessCountdown : ViewBase<ScriptMatchSucessCountdown>
{
    private UIEffect? mCountDownEffect;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mClickBGEnable = false;
        OpensOn(EEventType.CreateMatchSucessCountdown, EEventType.CloseMatchSucessCountdown);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // The quests' rows would show through under the count; the battle's loading closes them in a moment anyway.
        EventMgr.Instance.Dispatch(EEventType.CloseQuest);
        mCountDownEffect = this.PlayEffectOver(EUIEffectType.MatchSucessCountdownEffect, mScript.rectEffect, 1);
    }

    protected override void OnCloseData() => mCountDownEffect?.Release();
}
