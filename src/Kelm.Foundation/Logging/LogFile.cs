using System.Globalization;
using System.Text;

namespace Kelm.Common;

/// <summary>
/// A log file that any thread can always hand a line to, whatever the disk does. It stays under a size, the file before
/// it kept beside it as the older one; of the lines of one kind only the first few in a row are written and the rest
/// counted, the count told as it grows tenfold and once more when the file ends or the kind has gone quiet; and a line
/// that the disk does not take is dropped, counted, and told of before the first line that the disk takes again. Nothing it does throws: a program must not
/// stop because its log cannot be written. It says what it let through, for a console that shows the same.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>How large one file grows before it becomes the older one and a new one starts.</summary>
    public const long DefaultMostBytes = 4L << 20;

    /// <summary>How many lines of one kind go in a row, until the kind has gone quiet; the rest are counted.</summary>
    public const int LinesPerKind = RepeatLimit.LinesPerKind;

    /// <summary>How each line begins.</summary>
    public const string TimeOfDay = "HH:mm:ss.fff";

    // A line of a megabyte of someone's text is cut, so that the few of its kind stay small.
    private const int MostLineLength = 16 * 1024;

    private static readonly Encoding Text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock mLock = new();
    private readonly string mPath;
    private readonly long mMostBytes;
    private readonly RepeatLimit mKinds;
    private FileStream? mFile;
    private long mLength;
    private int mDropped;
    private string mDropReason = "";
    private bool mIsDisposed;

    /// <summary>Starts the log anew, for the owner alone, keeping the previous run's beside it as the older file.</summary>
    /// <param name="mostBytes">How large one file grows.</param>
    /// <param name="time">The clock that tells when a kind of line has been quiet.</param>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public LogFile(string path, long mostBytes = DefaultMostBytes, TimeProvider? time = null)
    {
        mPath = path;
        mMostBytes = mostBytes;
        mKinds = new(time);
        mFile = OwnerOnly.CreateLog(path);
    }

    /// <summary>Where the file before the current one is kept.</summary>
    public static string OlderPath(string path) => Path.ChangeExtension(path, ".previous.log");

    /// <summary>Writes the line, after the time of day, unless it is one too many of its kind or the disk refuses it.</summary>
    public void WriteLine(string line) => Take(line);

    /// <inheritdoc cref="WriteLine"/>
    /// <returns>
    /// What the log lets through, whether or not the disk took it: the line as written, the count of its kind where that
    /// is told instead, or null; so that a console that shows the log is held to it as well.
    /// </returns>
    public string? Take(string line)
    {
        var stamp = DateTime.Now.ToString(TimeOfDay, CultureInfo.InvariantCulture);
        lock (mLock)
        {
            if (mIsDisposed)
            {
                return null;
            }

            var passed = mKinds.Pass(line, out var ended);
            if (ended is not null)
            {
                Write(stamp, ended);
            }

            var written = passed == line ? RepeatLimit.Cut(line, MostLineLength) : passed;
            if (written is not null)
            {
                Write(stamp, written);
            }

            return ended is null ? written
                : written is null ? ended
                : $"{ended}\n{written}";
        }
    }

    /// <summary>Tells the counts of the kinds that went past their few, and closes the file.</summary>
    public void Dispose()
    {
        lock (mLock)
        {
            if (mIsDisposed)
            {
                return;
            }

            TellCounts();
            mIsDisposed = true;
            Close();
        }
    }

    private void Write(string stamp, string line)
    {
        var bytes = Text.GetBytes(
            mDropped == 0
                ? $"{stamp} {line}\n"
                : $"{stamp} {mDropped} lines of the log were dropped: the disk did not take them ({mDropReason}).\n"
                    + $"{stamp} {line}\n"
        );
        if (mLength > 0 && mLength + bytes.Length > mMostBytes)
        {
            TellCounts();
            Close();
        }

        try
        {
            // A file that could not be made anew is tried again with each line.
            if (mFile is null)
            {
                mFile = OwnerOnly.CreateLog(mPath);
                mLength = 0;
            }

            mFile.Write(bytes);
            mLength += bytes.Length;
            mDropped = 0;
        }
        catch (Exception error)
        {
            mDropped++;
            mDropReason = error.Message;
            // What part of the line the disk took is taken back, so that the next line starts where it should.
            try
            {
                mFile?.SetLength(mLength);
            }
            catch (Exception) { }
        }
    }

    /// <summary>Writes how many lines of each kind past its few were logged, where that was not just told.</summary>
    private void TellCounts()
    {
        var stamp = DateTime.Now.ToString(TimeOfDay, CultureInfo.InvariantCulture);
        foreach (var count in mKinds.TakeCounts())
        {
            // Told as a whole, past the size: the next file starts with its own counts.
            var bytes = Text.GetBytes($"{stamp} {count}\n");
            try
            {
                mFile?.Write(bytes);
                mLength += bytes.Length;
            }
            catch (Exception)
            {
                mDropped++;
            }
        }
    }

    private void Close()
    {
        try
        {
            mFile?.Dispose();
        }
        catch (Exception) { }

        mFile = null;
    }
}
