using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>
/// The samples of a sound too long to hold for good, music above all: they stay in their bank's file until the sound
/// plays, and go once nothing plays it, so that a bank of tracks holds the one that plays and no other.
/// </summary>
/// <param name="path">The bank's file.</param>
/// <param name="offset">Where the samples begin in it.</param>
/// <param name="length">How many there are.</param>
internal sealed class StoredSamples(string path, long offset, int length)
{
    private short[]? mHeld;
    private int mPlayings;

    public bool IsHeld => mHeld is not null;

    /// <summary>Read from the file for the first of the playings that overlap; empty, with an error logged, where it cannot be.</summary>
    public short[] Take()
    {
        mPlayings++;
        mHeld ??= Read();
        return mHeld ?? [];
    }

    public void GiveBack()
    {
        if (--mPlayings <= 0)
        {
            (mHeld, mPlayings) = (null, 0);
        }
    }

    private short[]? Read()
    {
        var samples = new short[length];
        try
        {
            using var file = File.OpenRead(path);
            file.Position = offset;
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The sound bank {path} cannot be read: {error.Message}");
            return null;
        }
    }
}
