namespace Kelm.Game;

/// <summary>What the battle camera is doing.</summary>
public enum EBattleCameraState
{
    None,
    Battle,
    Opening,
    Settlement,
}
