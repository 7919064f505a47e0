namespace Kelm.Game;

/// <summary>The receive buffers, reused first in, first out. Main thread only.</summary>
public static class BytePool
{
    private static readonly Queue<byte[]> mBuffers = new();

    /// <summary>A zeroed buffer of at least that size.</summary>
    public static byte[] Get(int size)
    {
        if (size < 1)
        {
            throw new ArgumentException("expectedSize must > 0!");
        }

        return mBuffers.TryDequeue(out var buffer) && buffer.Length >= size ? buffer : new byte[size];
    }

    public static void Put(byte[]? buffer)
    {
        if (buffer is not { Length: > 0 })
        {
            return;
        }

        Array.Clear(buffer);
        mBuffers.Enqueue(buffer);
    }
}
