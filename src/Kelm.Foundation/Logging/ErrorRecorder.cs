using System.Collections.Concurrent;

namespace Kelm.Common;

/// <summary>
/// Collects the errors that are logged while it lives, for tools and tests that demand a clean log. Recorders can live
/// side by side, as tests that run at once make them: when <see cref="WorkOf"/> tells which piece of work is running,
/// each takes the errors of the work that it was made in, and every recorder takes an error of no known work.
/// </summary>
public sealed class ErrorRecorder : IDisposable
{
    // The logger's sinks are plain delegates: two recorders that joined or left them at once would each put back a
    // chain without the other.
    private static readonly Lock Sinks = new();

    private readonly ConcurrentQueue<string> mErrors = new();
    private readonly object? mWork = WorkOf?.Invoke();

    public ErrorRecorder()
    {
        lock (Sinks)
        {
            SLogger.ErrorFunc += Record;
            SLogger.ErrorFormatFunc += Record;
        }
    }

    /// <summary>
    /// Tells which piece of work the code that runs now belongs to, such as the test that runs it, with the threads,
    /// tasks and timers that it started; null where that is not known. While unset, every recorder takes every error.
    /// </summary>
    public static Func<object?>? WorkOf { get; set; }

    public IReadOnlyCollection<string> Errors => mErrors;

    public void Dispose()
    {
        lock (Sinks)
        {
            SLogger.ErrorFunc -= Record;
            SLogger.ErrorFormatFunc -= Record;
        }
    }

    private void Record(string text)
    {
        if (IsMine())
        {
            mErrors.Enqueue(text);
        }
    }

    private void Record(string format, params object?[] args)
    {
        if (IsMine())
        {
            mErrors.Enqueue(SLogger.Compose(format, args));
        }
    }

    /// <summary>An error nobody can place is everyone's, so that none is lost.</summary>
    private bool IsMine() => mWork is null || WorkOf?.Invoke() is not { } work || Equals(work, mWork);
}
