using System.Text;

namespace Kelm.Common;

/// <summary>
/// A writer that hands what it is given, a whole line at a time, to an output that may fail, as one on a full disk
/// does. A line that fails is dropped and counted, and the count is told before the next line that goes through; no
/// write ever throws, so that a program whose output cannot be written goes on. Given a limit, it holds each kind of
/// line to its first few, as a log file does, and tells the rest's counts when it is disposed.
/// </summary>
public sealed class LogLines(Action<string> output, RepeatLimit? limit = null) : TextWriter
{
    private readonly Lock mLock = new();
    private readonly StringBuilder mPending = new();
    private int mDropped;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (mLock)
        {
            Take(value);
        }
    }

    public override void Write(string? value)
    {
        lock (mLock)
        {
            foreach (var letter in value ?? "")
            {
                Take(letter);
            }
        }
    }

    public override void WriteLine(string? value)
    {
        lock (mLock)
        {
            mPending.Append(value);
            Send();
        }
    }

    private void Take(char letter)
    {
        if (letter == '\n')
        {
            Send();
        }
        else if (letter != '\r')
        {
            mPending.Append(letter);
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (mLock)
        {
            foreach (var count in limit?.TakeCounts() ?? [])
            {
                Put(count);
            }
        }

        base.Dispose(disposing);
    }

    private void Send()
    {
        var line = mPending.ToString();
        mPending.Clear();
        string? ended = null;
        var passed = limit is null ? line : limit.Pass(line, out ended);
        // The count of a kind that went quiet comes before the line that starts it afresh.
        if (ended is not null)
        {
            Put(ended);
        }
        if (passed is not null)
        {
            Put(passed);
        }
    }

    private void Put(string line)
    {
        try
        {
            if (mDropped > 0)
            {
                output($"{mDropped} lines of the output were dropped: they could not be written.");
                mDropped = 0;
            }

            output(line);
        }
        catch (Exception)
        {
            mDropped++;
        }
    }
}
