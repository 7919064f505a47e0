namespace Kelm.Engine;

/// <summary>Where the engine reports; the application points <see cref="Sink"/> at its own log.</summary>
public static class EngineLog
{
    public static Action<EngineLogLevel, string> Sink { get; set; } =
        (level, text) => Console.Error.WriteLine($"[{level}] {text}");

    /// <summary>Raised for each error, on the thread that logged it.</summary>
    public static event Action<string>? ErrorLogged;

    public static void Info(string text) => Sink(EngineLogLevel.Info, text);

    public static void Warning(string text) => Sink(EngineLogLevel.Warning, text);

    public static void Error(string text)
    {
        Sink(EngineLogLevel.Error, text);
        ErrorLogged?.Invoke(text);
    }

    public static void Exception(Exception exception, object? source = null) =>
        Error(source is null ? $"{exception}" : $"{source}: {exception}");

    /// <summary>Calls each handler in turn, logging what it throws.</summary>
    public static void Guard(Action? handlers)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception exception)
            {
                Exception(exception);
            }
        }
    }

    /// <inheritdoc cref="Guard(Action)"/>
    public static void Guard<T>(Action<T>? handlers, T argument)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(argument);
            }
            catch (Exception exception)
            {
                Exception(exception, argument as EngineObject);
            }
        }
    }
}
