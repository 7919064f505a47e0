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

    private IEnumerable<string> Places =>
        [Path.Combine(folder, FileName), Path.Combine(TemporaryFolder(), $"{Digest(folder)}.settlements")];

    /// <summary>What earlier stops set aside. A file that cannot be read is told, and left for a later start.</summary>
    public List<(ulong Uid, BattleStatistics Verdict)> Load()
    {
        List<(ulong Uid, BattleStatistics Verdict)> late = [];
        foreach (var path in Places)
        {
            try
            {
                if (!File.Exists(path))
                {
                    continue;
                }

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
                SLogger.Error($"Local server: the settlements set aside in {path} cannot be taken up: {error.Message}");
            }
        }

        return late;
    }

    /// <summary>Keeps these in the first place that takes them, and no other; none clears every place.</summary>
    /// <returns>Where they were kept; null when nowhere took them.</returns>
    public string? Keep(IReadOnlyCollection<(ulong Uid, BattleStatistics Verdict)> late)
    {
        string? kept = null;
        foreach (var path in Places)
        {
            try
            {
                if (kept is null && late.Count > 0)
                {
                    Write(path, late);
                    kept = path;
                }
                else if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                if (late.Count > 0 && kept is null)
                {
                    SLogger.Warning($"Local server: cannot set the late settlements aside in {path}: {error.Message}");
                }
                else
                {
                    SLogger.Error($"Local server: cannot remove {path}: {error.Message}");
                }
            }
        }

        return kept;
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
