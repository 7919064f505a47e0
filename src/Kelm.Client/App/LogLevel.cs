namespace Kelm.Game;

/// <summary>How serious a line of the game's log is.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
