using Kelm.Common;
using Kelm.Engine;
using Kelm.Game;

namespace Kelm.Desktop;

/// <summary>
/// Writes the log, from any thread, to a file, which is held to its size, the file before it kept beside it, and to a
/// few lines of each kind, and what the file lets through to the console.
/// </summary>
internal sealed class DesktopLog : IDisposable
{
    private readonly Action<EngineLogLevel, string> mOuterSink = EngineLog.Sink;
    private readonly LogFile mFile;

    public DesktopLog(string path, LogLevel level)
    {
        mFile = new LogFile(path);
        GameLog.Level = level;
        EngineLog.Sink = Write;
    }

    public void Dispose()
    {
        EngineLog.Sink = mOuterSink;
        mFile.Dispose();
    }

    private void Write(EngineLogLevel level, string text)
    {
        if (GameLog.Format(level, text) is not { } line)
        {
            return;
        }

        // The terminal gets what the file gets, so that a flood of one kind of line fills neither.
        if (mFile.Take(line) is { } kept)
        {
            Console.Error.WriteLine(kept);
        }
    }
}
