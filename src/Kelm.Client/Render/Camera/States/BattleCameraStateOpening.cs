namespace Kelm.Game;

/// <summary>The flight over the map before the fight begins.</summary>
public sealed class BattleCameraStateOpening(BattleCameraControls controls)
    : BattleCameraState(EBattleCameraState.Opening)
{
    public override void Enter() => controls.CameraOpeningAnimation.Begin();

    public override void Exit() => controls.CameraOpeningAnimation.End();
}
