using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Kelm.Common;

/// <summary>
/// Unpredictable bytes, for secrets, challenges and tokens: on Linux straight from the kernel's generator, which is
/// what the platform's cryptography library draws from too, without loading that library for the process's life.
/// </summary>
public static class SystemRandom
{
    private const string KernelSource = "/dev/urandom";

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>As many random hexadecimal digits, in lower case.</summary>
    public static string GetHexString(int length)
    {
        var text = Convert.ToHexStringLower(GetBytes((length + 1) / 2));
        return text[..length];
    }

    public static void Fill(Span<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            FillElsewhere(bytes);
            return;
        }
        using var source = File.OpenHandle(KernelSource);
        while (!bytes.IsEmpty)
        {
            var read = RandomAccess.Read(source, bytes, fileOffset: 0);
            if (read <= 0)
            {
                throw new IOException($"{KernelSource} gave no bytes.");
            }
            bytes = bytes[read..];
        }
    }

    // Apart, so that only a call loads the library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillElsewhere(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);
}
