namespace Kelm.Game;

/// <summary>Receives the timed events of an opening clip, which calls these methods by name.</summary>
public sealed class BattleCameraOpeningEvent : Behaviour
{
    public event Action? OnPlaySoldierLineGuideEffect;
    public event Action? OnShowBattleStartTips;
    public event Action? OnHideBattleStartTips;

    public void PlaySoldierLineGuideEffect() => OnPlaySoldierLineGuideEffect?.Invoke();

    public void ShowBattleStartTips() => OnShowBattleStartTips?.Invoke();

    public void HideBattleStartTips() => OnHideBattleStartTips?.Invoke();
}
