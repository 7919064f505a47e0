namespace Kelm.Game;

/// <summary>Connects the game's logger to the engine's log.</summary>
public static class GameLog
{
    private const string DebugTag = "<color=green>";

    /// <summary>The least serious lines that are passed on. It takes effect at <see cref="Init"/>.</summary>
    public static LogLevel Level { get; set; } = LogLevel.Error;

    // A host may connect the log before the game does, and keep it until its own work is done.
    private static int sUsers;

    /// <summary>Connects the log; a second caller shares the first one's connection, so no line is written twice.</summary>
    public static void Init()
    {
        if (sUsers++ > 0)
        {
            return;
        }

        SLogger.ErrorFunc += EngineLog.Error;
        SLogger.ErrorFormatFunc += Error;
        Table.PlatformErrorLog = EngineLog.Error;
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

    /// <summary>Disconnects the log when the last caller of <see cref="Init"/> has released it.</summary>
    public static void Release()
    {
        if (sUsers > 0 && --sUsers > 0)
        {
            return;
        }

        SLogger.ErrorFunc -= EngineLog.Error;
        SLogger.ErrorFormatFunc -= Error;
        SLogger.WarningFunc -= EngineLog.Warning;
        SLogger.WarningFormatFunc -= Warning;
        SLogger.InfoFunc -= EngineLog.Info;
        SLogger.InfoFormatFunc -= Info;
        SLogger.DebugFunc -= EngineLog.Info;
        SLogger.DebugFormatFunc -= Info;
    }

    /// <summary>A line of the engine's log as plain text that begins with its level; null when it is not wanted.</summary>
    public static string? Format(EngineLogLevel level, string text)
    {
        var (seriousness, prefix) = level switch
        {
            EngineLogLevel.Error => (LogLevel.Error, "[error]"),
            EngineLogLevel.Warning => (LogLevel.Warning, "[warning]"),
            _ => (LogLevel.Info, "[info]"),
        };
        if (seriousness < Level)
        {
            return null;
        }

        if (text.StartsWith(DebugTag))
        {
            return text[DebugTag.Length..(text.LastIndexOf('<') is > 0 and var end ? end : text.Length)];
        }

        return text.StartsWith(prefix) ? text : prefix + text;
    }

    private static void Info(string format, params object?[] args) => EngineLog.Info(SLogger.Compose(format, args));

    private static void Warning(string format, params object?[] args) =>
        EngineLog.Warning(SLogger.Compose(format, args));

    private static void Error(string format, params object?[] args) => EngineLog.Error(SLogger.Compose(format, args));
}
