using Kelm.Common;
using Kelm.Engine;
using Kelm.Game;

namespace Kelm.Desktop;

/// <summary>Writes the log, from any thread, to the console and to a file. The previous run's file is kept beside it.</summary>
internal sealed class DesktopLog : IDisposable
{
    private readonly Action<EngineLogLevel, string> mOuterSink = EngineLog.Sink;
    private readonly TextWriter mFile;

    public DesktopLog(string path, LogLevel level)
    {
        mFile = TextWriter.Synchronized(OwnerOnly.CreateLog(path));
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

        Console.Error.WriteLine(line);
        try
        {
            mFile.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
        catch (IOException)
        {
            // A full disk must not stop the game, and the console has the line.
        }
    }
}
