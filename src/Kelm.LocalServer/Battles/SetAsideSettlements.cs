using System.Security.Cryptography;
using Kelm.Common;

namespace Kelm.LocalServer;

/// <summary>
/// Where the settlements that the disk has not taken wait for the next start, kept from the moment one is late, so that
/// a process killed before its stop loses none: beside the records when the disk takes them there, or else in the
/// user's own folder of the system's temporary files, which is most often on another disk. The next start takes up what either place holds. A file is a digest, then for each settlement the
/// player's uid and the verdict's length and bytes.
/// </summary>
internal sealed class SetAsideSettlements(string folder)
{
    public const string FileName = "late.settlements";

    // Far more than any stop leaves: each player holds one battle at a time.
    private const int MostBytes = 16 << 20;

    // The files that a start could not take up: each keeps its name, for a later start, and what is set aside since
    // takes another.
    private readonly HashSet<string> mUnreadable = [];

    private IEnumerable<string> Places =>
        [Path.Combine(folder, FileName), Path.Combine(TemporaryFolder(), $"{Digest(folder)}.settlements")];

    /// <summary>What earlier stops set aside. A file that cannot be read is told, and left for a later start.</summary>
    public List<(ulong Uid, BattleStatistics Verdict)> Load()
    {
        List<(ulong Uid, BattleStatistics Verdict)> late = [];
        foreach (var path in Places.SelectMany(Found))
        {
            try
            {
                // Another user's file, or one that others could have written, is nobody's settlement.
                if (Path.GetDirectoryName(path) is { } parent && parent != folder)
                {
                    PrivateFolder.Check(parent);
                }
                if (new FileInfo(path).LinkTarget is not null || OwnerOnly.IsOpenToOthers(path))
                {
                    throw new IOException("others could have written it");
                }

                var taken = Read(File.ReadAllBytes(path)) ?? throw new IOException("it is damaged");
                late.AddRange(taken);
                SLogger.Warning(
                    $"Local server: took up the settlements set aside in {path}, of "
                        + string.Join(", ", taken.Select(entry => $"{entry.Uid} in battle {entry.Verdict.BattleUid}"))
                        + "; each is settled once the disk takes it"
                );
            }
            catch (Exception error)
                when (error is IOException or UnauthorizedAccessException or InvalidProtocolBufferException)
            {
                mUnreadable.Add(path);
                SLogger.Error(
                    $"Local server: the settlements set aside in {path} cannot be taken up, and the file is left as it "
                        + $"is: {error.Message}"
                );
            }
        }

        return late;
    }

    /// <summary>Keeps these in the first place that takes them, and no other; none clears every place.</summary>
    /// <returns>Where they were kept; null when nowhere took them.</returns>
    public string? Keep(IReadOnlyCollection<(ulong Uid, BattleStatistics Verdict)> late)
    {
        string? kept = null;
        foreach (var place in Places)
        {
            if (kept is null && late.Count > 0)
            {
                var path = FreeName(place);
                try
                {
                    Write(path, late);
                    kept = path;
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    SLogger.Warning($"Local server: cannot set the late settlements aside in {path}: {error.Message}");
                }
            }

            // What was taken up, or set aside before, is held here now; what could not be taken up waits as it is.
            foreach (var path in Found(place).Where(path => path != kept && !mUnreadable.Contains(path)))
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    SLogger.Error($"Local server: cannot remove {path}: {error.Message}");
                }
            }
        }

        return kept;
    }

    /// <summary>The place's name, or beside a file there that could not be taken up, the first numbered one free of them.</summary>
    private string FreeName(string place)
    {
        var path = place;
        for (var number = 1; mUnreadable.Contains(path); number++)
        {
            path = $"{place}.{number}";
        }

        return path;
    }

    /// <summary>The files set aside in a place: under its name, and under the name with a number.</summary>
    private static IEnumerable<string> Found(string place)
    {
        var (parent, name) = (Path.GetDirectoryName(place) ?? ".", Path.GetFileName(place));
        try
        {
            return Directory.Exists(parent)
                ? Directory
                    .EnumerateFiles(parent, $"{name}*")
                    .Where(path => IsNumbered(Path.GetFileName(path)[name.Length..]))
                    .Order(StringComparer.Ordinal)
                    .ToList()
                : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error($"Local server: cannot look for settlements set aside in {parent}: {error.Message}");
            return [];
        }

        static bool IsNumbered(string rest) =>
            rest == "" || (rest.Length > 1 && rest[0] == '.' && rest[1..].All(char.IsAsciiDigit));
    }

    private void Write(string path, IReadOnlyCollection<(ulong Uid, BattleStatistics Verdict)> late)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (var (uid, verdict) in late)
            {
                var bytes = verdict.ToByteArray();
                writer.Write(uid);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }

        if (Path.GetDirectoryName(path) is { } parent && parent != folder)
        {
            OwnerOnly.CreateFolder(parent);
            PrivateFolder.Check(parent);
        }

        // Whole or not at all: a stop cut short leaves the temporary, never half a file under the name.
        var temporary = $"{path}.tmp";
        try
        {
            using (var file = OwnerOnly.Create(temporary))
            {
                file.Write(SHA256.HashData(body.ToArray()));
                body.WriteTo(file);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception)
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <returns>Null when the file is not whole.</returns>
    private static List<(ulong Uid, BattleStatistics Verdict)>? Read(byte[] file)
    {
        const int digestLength = 32;
        if (
            file.Length is < digestLength or > MostBytes
            || !SHA256.HashData(file.AsSpan(digestLength)).AsSpan().SequenceEqual(file.AsSpan(0, digestLength))
        )
        {
            return null;
        }

        List<(ulong Uid, BattleStatistics Verdict)> late = [];
        using var reader = new BinaryReader(new MemoryStream(file, digestLength, file.Length - digestLength));
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            var uid = reader.ReadUInt64();
            var length = reader.ReadInt32();
            late.Add((uid, BattleStatistics.Parser.ParseFrom(reader.ReadBytes(length))));
        }

        return late;
    }

    /// <summary>The user's own folder among the system's temporary files.</summary>
    private static string TemporaryFolder() =>
        Path.Combine(Path.GetTempPath(), FileOwner.IsKnown ? $"kelm-{FileOwner.Me}" : $"kelm-{Environment.UserName}");

    private static string Digest(string folder) =>
        Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..32];
}
