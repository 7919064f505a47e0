namespace Kelm.Game;

/// <summary>One way in which the battle camera behaves. What a state does not override, it ignores.</summary>
public abstract class BattleCameraState(EBattleCameraState state)
{
    public EBattleCameraState State => state;

    public abstract void Enter();

    public abstract void Exit();

    /// <summary>Called when the battle ends, whether or not the state was ever entered.</summary>
    public virtual void Release() { }

    public virtual void OnHeroDead() { }

    public virtual void OnHeroRevive() { }

    public virtual void StartMoveCamera(int pointerId) { }

    public virtual void MoveCameraByRat(int pointerId, EMapAreaType areaType, Vector2 rat) { }

    public virtual void MoveCameraBySpeed(int pointerId, Vector2 speed) { }

    public virtual void EndMoveCamera(int pointerId) { }

    public virtual void CancelMoveCamera() { }

    public virtual void ForceCancelMoveCamera(bool resetFollowTarget) { }

    public virtual void OnBattleResult(
        bool isVictory,
        int selfTeamFlag,
        IReadOnlyList<(int TeamFlag, int Health)> teamBaseHealth
    ) { }

    public virtual void OnUpdateScreenOrientation(EScreenOrientationType orientationType) { }
}
