namespace Kelm.Engine;

/// <summary>How serious a line of the engine's log is.</summary>
public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}
