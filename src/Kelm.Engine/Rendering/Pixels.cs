using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kelm.Engine;

/// <summary>The arithmetic on pictures' pixels, four bytes each (red, green, blue, alpha), that the backends share.</summary>
public static class Pixels
{
    /// <summary>
    /// Multiplies each pixel's colour by its alpha, rounded to the nearest: <c>(colour * alpha + 127) / 255</c>.
    /// <paramref name="to"/> may be <paramref name="from"/> itself.
    /// </summary>
    public static void Premultiply(ReadOnlySpan<byte> from, Span<byte> to)
    {
        var length = from.Length & ~3;
        if (to.Length < length)
        {
            throw new ArgumentException("The pixels do not fit.", nameof(to));
        }
        var done = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var source = ref MemoryMarshal.GetReference(from);
            ref var target = ref MemoryMarshal.GetReference(to);
            for (; done + Vector128<byte>.Count <= length; done += Vector128<byte>.Count)
            {
                var pixels = Vector128.LoadUnsafe(ref source, (nuint)done);
                // Each channel's factor is its pixel's alpha, and the alpha's own 255, which gives it back unchanged.
                var factors =
                    Vector128.Shuffle(
                        pixels,
                        Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15)
                    ) | Vector128.Create(0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, (byte)255);
                var (low, high) = Vector128.Widen(pixels);
                var (lowFactors, highFactors) = Vector128.Widen(factors);
                Vector128
                    .Narrow(DivideBy255(low * lowFactors), DivideBy255(high * highFactors))
                    .StoreUnsafe(ref target, (nuint)done);
            }
        }
        for (var i = done; i < length; i += 4)
        {
            var alpha = to[i + 3] = from[i + 3];
            for (var channel = i; channel < i + 3; channel++)
            {
                to[channel] = (byte)((from[channel] * alpha + 127) / 255);
            }
        }
    }

    /// <summary>
    /// The next smaller level of a picture: the mean of each 2x2 block, rounded to the nearest, or of the pixels there are
    /// where a side is one pixel; an odd row or column left over is dropped.
    /// </summary>
    public static void Halve(
        ReadOnlySpan<byte> from,
        (int Width, int Height) fromSize,
        Span<byte> to,
        (int Width, int Height) toSize
    )
    {
        var stride = fromSize.Width * 4;
        var (dx, dy) = (fromSize.Width > 1 ? 4 : 0, fromSize.Height > 1 ? stride : 0);
        // Four pixels made at once from eight of each of two rows.
        var wide = Vector128.IsHardwareAccelerated && dx > 0 && dy > 0 ? toSize.Width & ~3 : 0;
        ref var source = ref MemoryMarshal.GetReference(from);
        ref var target = ref MemoryMarshal.GetReference(to);
        for (var y = 0; y < toSize.Height; y++)
        {
            var top = (fromSize.Height > 1 ? y * 2 : y) * stride;
            var into = y * toSize.Width * 4;
            for (var x = 0; x < wide; x += 4)
            {
                var at = (nuint)(top + x * 8);
                var below = at + (nuint)stride;
                Vector128
                    .Narrow(
                        Mean(Vector128.LoadUnsafe(ref source, at), Vector128.LoadUnsafe(ref source, below)),
                        Mean(Vector128.LoadUnsafe(ref source, at + 16), Vector128.LoadUnsafe(ref source, below + 16))
                    )
                    .StoreUnsafe(ref target, (nuint)(into + x * 4));
            }
            for (var x = wide; x < toSize.Width; x++)
            {
                var at = top + (fromSize.Width > 1 ? x * 8 : x * 4);
                var pixel = into + x * 4;
                for (var channel = 0; channel < 4; channel++)
                {
                    var sum = from[at + channel] + from[at + dx + channel] + from[at + dy + channel];
                    to[pixel + channel] = (byte)((sum + from[at + dx + dy + channel] + 2) / 4);
                }
            }
        }
    }

    // Exact for every product of two bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> DivideBy255(Vector128<ushort> products)
    {
        var rounded = products + Vector128.Create((ushort)128);
        return (rounded + (rounded >> 8)) >> 8;
    }

    // Four pixels of a row and the four below them into the rounded means of their two 2x2 blocks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> Mean(Vector128<byte> row, Vector128<byte> below)
    {
        // The first and third pixels, then the second and fourth: each pair's halves then add up to the blocks' sums.
        var (lefts, rights) = Vector128.Widen(
            Vector128.Shuffle(row.AsUInt32(), Vector128.Create(0u, 2, 1, 3)).AsByte()
        );
        var (leftsBelow, rightsBelow) = Vector128.Widen(
            Vector128.Shuffle(below.AsUInt32(), Vector128.Create(0u, 2, 1, 3)).AsByte()
        );
        return (lefts + rights + leftsBelow + rightsBelow + Vector128.Create((ushort)2)) >> 2;
    }
}
