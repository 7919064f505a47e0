namespace Kelm.Game;

/// <summary>Connects the game's logger to the engine's log.</summary>
public static class GameLog
{
    /// <summary>The least serious lines that are passed on. It takes effect at <see cref="Init"/>.</summary>
    public static LogLevel Level { get; set; } = LogLevel.Error;

    public static void Init()
    {
        SLogger.ErrorFunc += EngineLog.Error;
        SLogger.ErrorFormatFunc += Error;
        if (Level <= LogLevel.Warning)
        {
            SLogger.WarningFunc += EngineLog.Warning;
            SLogger.WarningFormatFunc += Warning;
        }
        if (Level <= LogLevel.Info)
        {
            SLogger.InfoFunc += EngineLog.Info;
            SLogger.InfoFormatFunc += Info;
        }
        if (Level <= LogLevel.Debug)
        {
            SLogger.DebugFunc += EngineLog.Info;
            SLogger.DebugFormatFunc += Info;
        }
    }

    public static void Release()
    {
        SLogger.ErrorFunc -= EngineLog.Error;
        SLogger.ErrorFormatFunc -= Error;
        SLogger.WarningFunc -= EngineLog.Warning;
        SLogger.WarningFormatFunc -= Warning;
        SLogger.InfoFunc -= EngineLog.Info;
        SLogger.InfoFormatFunc -= Info;
        SLogger.DebugFunc -= EngineLog.Info;
        SLogger.DebugFormatFunc -= Info;
    }

    private static void Info(string format, params object?[] args) => EngineLog.Info(SLogger.Compose(format, args));

    private static void Warning(string format, params object?[] args) =>
        EngineLog.Warning(SLogger.Compose(format, args));

    private static void Error(string format, params object?[] args) => EngineLog.Error(SLogger.Compose(format, args));
}
