namespace Kelm.Game;

/// <summary>Constants of the whole application.</summary>
public static class GameDefine
{
    /// <summary>In seconds.</summary>
    public const int WebRequestTimeOut = 10;
}
