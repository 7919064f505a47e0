namespace Kelm.Battle;

/// <summary>How a character is moving by itself.</summary>
public enum ECharMoveType
{
    None,

    /// <summary>Along the joystick's direction.</summary>
    TowardDirection,

    /// <summary>Along a path to a position.</summary>
    DestPosition,

    /// <summary>Along a path to an entity.</summary>
    TargetPosition,
}
