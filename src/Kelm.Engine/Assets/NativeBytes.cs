using System.Buffers;
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>
/// A large read of a bundle, held outside the managed heap: as an array it would be dead as soon as its asset was made,
/// yet stay until a whole collection, and then leave a hole in the large-object heap that nothing packs. Freed once,
/// when it is given back: no finalizer frees it, since a span of it may outlive the last reference to this.
/// </summary>
internal sealed unsafe class NativeBytes : MemoryManager<byte>
{
    private readonly int mLength;
    private nint mBytes;

    public NativeBytes(int length)
    {
        mLength = length;
        mBytes = (nint)NativeMemory.Alloc((nuint)Math.Max(length, 1));
    }

    public override Span<byte> GetSpan() =>
        mBytes == 0 ? throw new ObjectDisposedException(nameof(NativeBytes)) : new((void*)mBytes, mLength);

    // Native memory never moves.
    public override MemoryHandle Pin(int elementIndex = 0) => new((byte*)mBytes + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing) => NativeMemory.Free((void*)Interlocked.Exchange(ref mBytes, 0));
}
