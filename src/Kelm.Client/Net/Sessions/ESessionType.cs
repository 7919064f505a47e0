namespace Kelm.Game;

/// <summary>The three servers that the client talks to.</summary>
public enum ESessionType
{
    Gateway = 0,
    Game = 1,
    Battle = 2,
}
