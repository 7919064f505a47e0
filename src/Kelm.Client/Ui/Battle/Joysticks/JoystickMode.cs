namespace Kelm.Game;

/// <summary>The axes that a stick keeps.</summary>
public enum JoystickMode
{
    AllAxis,
    Horizontal,
    Vertical,
}
