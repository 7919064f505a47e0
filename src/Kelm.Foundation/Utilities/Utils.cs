using System.Text;

namespace Kelm.Common;

/// <summary>Small helpers that belong to no feature.</summary>
public static class Utils
{
    /// <summary>The wall clock; the host replaces it when it runs on a manual one.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Tests the upper bound first, and never throws when the bounds cross.</summary>
    public static T Clamp<T>(T min, T max, T val)
        where T : IComparable<T>
    {
        if (val.CompareTo(max) > 0)
        {
            return max;
        }

        return val.CompareTo(min) < 0 ? min : val;
    }

    /// <summary>Picks with the battle's generator; lists of one or none draw nothing.</summary>
    public static T? RandoSampleFromList<T>(IReadOnlyList<T> list) =>
        list.Count switch
        {
            0 => default,
            1 => list[0],
            _ => list[FPMathUtils.Range(0, list.Count - 1)],
        };

    /// <summary>A file's digest in lower-case hexadecimal; empty when there is no such file.</summary>
    public static string GetMD5(string? fullPath)
    {
        if (!File.Exists(fullPath))
        {
            return "";
        }

        using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return Convert.ToHexStringLower(Md5.HashData(file));
    }

    public static string GetTextMD5(string text) =>
        Convert.ToHexStringLower(Md5.HashData(Encoding.UTF8.GetBytes(text)));

    public static double GetUnixTimeStamp() => (Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;

    public static DateTime TimeStampToDateTime(double timeStamp) => DateTime.UnixEpoch.AddSeconds(timeStamp);

    /// <summary>Logs <paramref name="err"/> and answers true when the object is missing.</summary>
    public static bool CheckNull([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? obj, string err)
    {
        if (obj is not null)
        {
            return false;
        }

        SLogger.Error(err);
        return true;
    }
}
