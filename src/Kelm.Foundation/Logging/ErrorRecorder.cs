using System.Collections.Concurrent;

namespace Kelm.Common;

/// <summary>Collects the errors that are logged while it lives, for tools and tests that demand a clean log.</summary>
public sealed class ErrorRecorder : IDisposable
{
    private readonly ConcurrentQueue<string> mErrors = new();

    public ErrorRecorder()
    {
        SLogger.ErrorFunc += mErrors.Enqueue;
        SLogger.ErrorFormatFunc += Record;
    }

    public IReadOnlyCollection<string> Errors => mErrors;

    public void Dispose()
    {
        SLogger.ErrorFunc -= mErrors.Enqueue;
        SLogger.ErrorFormatFunc -= Record;
    }

    private void Record(string format, params object?[] args) => mErrors.Enqueue(SLogger.Compose(format, args));
}
