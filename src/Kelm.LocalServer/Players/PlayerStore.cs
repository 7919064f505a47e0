using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Kelm.LocalServer;

/// <summary>
/// Keeps one file an account: a checksum of the rest, the digest of the account's key, and the record. Teams and
/// battles end with the process, so they are left out. The records of one transaction reach the disk all or none,
/// also when the process is killed on the way. A start reads every record once, for the listings; after that a record
/// is read when its player is needed.
/// </summary>
internal sealed partial class PlayerStore : IDisposable
{
    /// <summary>Held while a server uses the folder.</summary>
    internal const string LockName = "lock";

    private const string Extension = ".player";

    /// <summary>Ends the name of a record's new copy, or the journal's, while a save is under way.</summary>
    internal const string Temporary = ".tmp";

    /// <summary>Names the records that a save of several puts in place, while it does.</summary>
    internal const string JournalName = "transaction";

    private const string Probe = "probe" + Temporary;

    // A block, as a new record takes: an empty file is made even on a full disk.
    private const int ProbeLength = 4096;
    private const int DigestLength = SHA256.HashSizeInBytes;

    // A line is a record's name and its checksum, under 100 bytes: room for every record of 100,000 accounts.
    private const int MaxJournalLength = 16 << 20;

    // Far beyond what a record holds, and within what one read can.
    private const int MaxRecordLength = 64 << 20;

    // Enough of a file far longer than any record to tell it from another: reading it all would take long.
    private const int FingerprintEnds = 1 << 20;

    private readonly string mFolder;
    private readonly FileStream mLock;

    // While a change named in the journal has not taken its place, its players' records are newer than their files:
    // they are held here, so that none is read again from its old file.
    private List<Player>? mUnfinished;

    /// <exception cref="IOException">
    /// Another server uses the folder, it cannot be written, another user can change it, or its last change cannot be
    /// completed; the message says which.
    /// </exception>
    public PlayerStore(string folder)
    {
        mFolder = Path.GetFullPath(folder);
        FileStream? held;
        try
        {
            // The records hold each account's key digest: the folder is the owner's alone, also one made before.
            OwnerOnly.CreateFolder(mFolder);
            OwnerOnly.Restrict(mFolder);
            PrivateFolder.Check(mFolder);
            held = OwnerLock.TryLock(Path.Combine(mFolder, LockName), FileAccess.Write);
        }
        catch (Exception error)
            when (error is IOException and not (ForeignLockException or ForeignFolderException)
                || error is UnauthorizedAccessException
            )
        {
            throw Unwritable(error);
        }
        mLock = held ?? throw new IOException($"Another server is using {mFolder}.");
        try
        {
            // The lock may be an earlier run's, writable in a folder that is not: find out now, not at the first save.
            WriteFlushed(Path.Combine(mFolder, Probe), []);
            File.Delete(Path.Combine(mFolder, Probe));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            mLock.Dispose();
            throw Unwritable(error);
        }
        if (!TryFinishJournal())
        {
            mLock.Dispose();
            throw new IOException($"The last change of the records in {mFolder} cannot be completed.");
        }

        HighestUid = Directory
            .EnumerateFiles(mFolder)
            .Select(path => ulong.TryParse(Path.GetFileName(path).Split('.')[0], out var uid) ? uid : 0)
            .DefaultIfEmpty()
            .Max();
    }

    /// <summary>The full path of the folder.</summary>
    public string Folder => mFolder;

    /// <summary>
    /// The highest uid that a file in the folder had at the start. Damaged files count too: friends may still hold
    /// their uids.
    /// </summary>
    public ulong HighestUid { get; }

    private string JournalPath => Path.Combine(mFolder, JournalName);

    /// <summary>Reads every record, side by side, for its listing. A damaged one is set aside.</summary>
    /// <exception cref="IOException">A record cannot be read.</exception>
    public List<Listing> LoadListings()
    {
        var paths = Directory.GetFiles(mFolder, "*" + Extension).Order(StringComparer.Ordinal).ToArray();
        var listings = new Listing?[paths.Length];
        try
        {
            Parallel.For(0, paths.Length, i =>
                listings[i] = Read(paths[i], isListed: true) is { } read ? Listing.Of(read.Record) : null
            );
        }
        catch (AggregateException error) when (error.InnerException is IOException or UnauthorizedAccessException)
        {
            ExceptionDispatchInfo.Throw(error.InnerException);
        }

        for (var i = 0; i < paths.Length; i++)
        {
            if (listings[i] is null)
            {
                SLogger.Error($"Local server: a damaged record was set aside as {SetAside(paths[i])}");
            }
        }
        return [.. listings.OfType<Listing>()];
    }

    /// <returns>Null when the record is missing.</returns>
    /// <exception cref="IOException">
    /// The record cannot be read now, or is damaged. It is left as it is: it may be being written, or be put back whole
    /// by its owner, and then its player signs in as before; the next start sets a damaged one aside.
    /// </exception>
    public Player? Load(ulong uid)
    {
        var path = Path.Combine(mFolder, uid + Extension);
        if (!File.Exists(path))
        {
            SLogger.Error($"Local server: the record {path} has gone");
            return null;
        }

        if (Read(path) is not { } read)
        {
            throw new IOException($"{path} is damaged: it fails its checksum, or is not a record of this server's");
        }

        return new Player(read.Record, read.KeyDigest) { StoredChecksum = read.Checksum };
    }

    /// <summary>
    /// Each changed record goes to a temporary file first. Two or more are then named in a journal before any of them
    /// takes its place, so that a start after a kill completes the change or, without a journal, discards it.
    /// </summary>
    /// <param name="isQuiet">Whether a failure goes unlogged, as for a save tried again and again.</param>
    public bool TrySave(IReadOnlyCollection<Player> players, bool isQuiet = false)
    {
        // A change that stopped after its journal must take its place first, or it would later overwrite this one.
        if (mUnfinished is not null && !TryFinishJournal())
        {
            return false;
        }

        var changed = new List<(Player Player, byte[] Body, byte[] Checksum)>();
        foreach (var player in players)
        {
            byte[] body = [.. player.KeyDigest, .. Stored(player).ToByteArray()];
            var checksum = SHA256.HashData(body);
            if (player.StoredChecksum is not { } stored || !stored.AsSpan().SequenceEqual(checksum))
            {
                changed.Add((player, body, checksum));
            }
        }
        if (changed.Count == 0)
        {
            return true;
        }

        var paths = changed.Select(change => Path.Combine(mFolder, change.Player.Uid + Extension)).ToList();
        var checksums = changed.Select(change => change.Checksum).ToList();
        var written = new List<string>();
        try
        {
            foreach (var ((_, body, checksum), path) in changed.Zip(paths))
            {
                written.Add(path + Temporary);
                WriteFlushed(path + Temporary, [.. checksum, .. body]);
            }
            if (paths.Count > 1)
            {
                written.Add(JournalPath + Temporary);
                WriteFlushed(JournalPath + Temporary, Journal(paths, checksums));
                File.Move(JournalPath + Temporary, JournalPath);
                written.Clear();
            }
            else
            {
                File.Move(paths[0] + Temporary, paths[0], overwrite: true);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!isQuiet)
            {
                SLogger.Error($"Local server: cannot save {string.Join(", ", paths)}: {error.Message}");
            }

            written.ForEach(DeleteQuietly);
            return false;
        }

        foreach (var (player, _, checksum) in changed)
        {
            player.StoredChecksum = checksum;
        }
        // Once the journal is there the change holds, even if a move fails now: the next save or start completes it.
        if (paths.Count > 1)
        {
            mUnfinished = [.. changed.Select(change => change.Player)];
            TryFinishJournal();
        }
        return true;
    }

    /// <summary>Why no file can be made in the folder now, or null when one can: tried on a file of its own.</summary>
    public string? WhyUnwritable()
    {
        var probe = Path.Combine(mFolder, Probe);
        try
        {
            WriteFlushed(probe, new byte[ProbeLength]);
            File.Delete(probe);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"{mFolder} cannot be written: {error.Message}";
        }
    }

    public void Dispose() => mLock.Dispose();

    private static PlayerInfo Stored(Player player)
    {
        var record = player.Record.Clone();
        record.MatchInfo = null;
        record.TeamSystemInfo = new TeamSystemInfo();
        return record;
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var file = OwnerOnly.Create(path);
        file.Write(bytes);
        // The wait for the disk counts against the client whose request saves, as its turns go by what it costs.
        ThreadWaits.Count(() => file.Flush(flushToDisk: true));
    }

    /// <summary>The digest of the lines, then a line for each record: its name and its checksum.</summary>
    private static byte[] Journal(IEnumerable<string> paths, IEnumerable<byte[]> checksums)
    {
        var lines = paths.Zip(checksums, (path, checksum) =>
            $"{Path.GetFileName(path)} {Convert.ToHexString(checksum)}"
        );
        var text = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        return [.. SHA256.HashData(text), .. text];
    }

    /// <summary>
    /// Moves what a journal names into place, then clears the temporary files of a change cut short. A record takes its
    /// place only when it is whole and the one that the journal names; a journal that cannot be read is set aside, and
    /// the records stay as they are.
    /// </summary>
    private bool TryFinishJournal()
    {
        try
        {
            if (File.Exists(JournalPath))
            {
                if (ReadJournal() is { } entries)
                {
                    Complete([.. entries.Select(entry => (Path.Combine(mFolder, entry.Name), entry.Checksum))]);
                    File.Delete(JournalPath);
                }
                else
                {
                    var aside = SetAside(JournalPath);
                    SLogger.Error(
                        $"Local server: the journal {JournalPath} cannot be read, so the change that it names is not made; "
                            + $"it was set aside as {aside}, and the records stay as they were"
                    );
                }
            }
            foreach (var path in Directory.EnumerateFiles(mFolder, "*" + Temporary))
            {
                File.Delete(path);
            }

            mUnfinished = null;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error($"Local server: cannot complete the change in {JournalPath}: {error.Message}");
            return false;
        }
    }

    /// <summary>
    /// Puts the records of a journal in place that are not there yet. One that is damaged, or not the one that the
    /// journal names, is set aside instead; and while none has taken its place, such a one stops them all.
    /// </summary>
    /// <param name="records">Each record's path, and its checksum or null in a journal that named records only.</param>
    private static void Complete(List<(string Path, byte[]? Checksum)> records)
    {
        var waiting = records.Where(record => File.Exists(record.Path + Temporary)).ToList();
        var wrong = waiting.Where(record => !IsNamed(record.Path + Temporary, record.Checksum)).ToList();
        var isNoneMade = wrong.Count > 0 && waiting.Count == records.Count;
        foreach (var (path, _) in waiting)
        {
            if (wrong.Exists(record => record.Path == path))
            {
                SLogger.Error(
                    $"Local server: the new record {path + Temporary} is damaged or not the one that the journal names; "
                        + $"it was set aside as {SetAside(path + Temporary)}, and {path} stays as it was"
                );
            }
            else if (!isNoneMade)
            {
                File.Move(path + Temporary, path, overwrite: true);
            }
        }
        if (isNoneMade)
        {
            SLogger.Error(
                $"Local server: the change of {string.Join(", ", records.Select(record => record.Path))} is not made"
            );
        }
    }

    private static bool IsNamed(string path, byte[]? checksum) =>
        ReadRecord(path) is { } bytes
        && IsWhole(bytes)
        && (checksum is null || bytes.AsSpan(0, DigestLength).SequenceEqual(checksum));

    /// <returns>Null for a file far longer than any record, which is damaged.</returns>
    private static byte[]? ReadRecord(string path) =>
        new FileInfo(path).Length > MaxRecordLength ? null : File.ReadAllBytes(path);

    /// <returns>The names of the records and their checksums, or null when the journal is damaged or too long.</returns>
    private List<(string Name, byte[]? Checksum)>? ReadJournal()
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(JournalPath).Length > MaxJournalLength)
            {
                return null;
            }

            bytes = File.ReadAllBytes(JournalPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error($"Local server: cannot read {JournalPath}: {error.Message}");
            return null;
        }
        if (bytes.Length <= DigestLength || !bytes.AsSpan().StartsWith(SHA256.HashData(bytes.AsSpan(DigestLength))))
        {
            return null;
        }

        var entries = new List<(string, byte[]?)>();
        foreach (var line in Encoding.UTF8.GetString(bytes.AsSpan(DigestLength)).Split('\n'))
        {
            var (name, checksum) = line.Split(' ') switch
            {
                [var alone] => (alone, null),
                [var named, var hex] when hex.Length == 2 * DigestLength && IsHex(hex) => (
                    named,
                    Convert.FromHexString(hex)
                ),
                _ => ("", null),
            };
            if (!name.EndsWith(Extension, StringComparison.Ordinal) || Path.GetFileName(name) != name)
            {
                return null;
            }

            entries.Add((name, checksum));
        }
        return entries;
    }

    private static bool IsHex(string text) => text.All(char.IsAsciiHexDigit);

    private static bool IsWhole(ReadOnlySpan<byte> bytes) =>
        bytes.Length > 2 * DigestLength && bytes.StartsWith(SHA256.HashData(bytes[DigestLength..]));

    /// <returns>
    /// Where the file went. It is named by what it holds, so the same damage found at another start leaves no second
    /// file beside the first.
    /// </returns>
    private static string SetAside(string path)
    {
        var aside = $"{path}.{Fingerprint(path)}.damaged";
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    /// <summary>A digest of the file, or of its length and ends when it is far longer than any record.</summary>
    private static string Fingerprint(string path)
    {
        try
        {
            return Digest(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is still set aside, under a name of its own.
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string Digest(string path)
    {
        using var file = File.OpenRead(path);
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        digest.AppendData(BitConverter.GetBytes(file.Length));
        var buffer = new byte[FingerprintEnds];
        var isLong = file.Length > MaxRecordLength;
        for (int read; (read = file.Read(buffer)) > 0; )
        {
            digest.AppendData(buffer, 0, read);
            if (isLong && file.Position < file.Length - FingerprintEnds)
            {
                file.Position = file.Length - FingerprintEnds;
            }
        }
        return Convert.ToHexStringLower(digest.GetHashAndReset(), 0, 16);
    }

    private IOException Unwritable(Exception error) =>
        new(
            $"The data folder {mFolder} cannot be written, so the server cannot keep the players' records: "
                + $"{Reason(error)}.",
            error
        );

    /// <summary>What the system said, without the path that it adds, since the message names the folder.</summary>
    private static string Reason(Exception error)
    {
        if (error is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        var reason = TrailingPath().Replace(error.Message, "").TrimEnd('.');
        return reason.Length > 1 && char.IsLower(reason[1]) ? char.ToLowerInvariant(reason[0]) + reason[1..] : reason;
    }

    [GeneratedRegex(" : '[^']*'$")]
    private static partial Regex TrailingPath();

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error($"Local server: cannot remove {path}: {error.Message}");
        }
    }

    /// <param name="isListed">Whether to parse only what a listing takes.</param>
    /// <returns>Null when the record is damaged, or is not a record of this server's.</returns>
    private static (PlayerInfo Record, byte[] KeyDigest, byte[] Checksum)? Read(string path, bool isListed = false)
    {
        if (ReadRecord(path) is { } bytes && IsWhole(bytes))
        {
            try
            {
                var record = isListed
                    ? Listed(bytes, 2 * DigestLength)
                    : PlayerInfo.Parser.ParseFrom(bytes.AsSpan(2 * DigestLength));
                return (record, bytes[DigestLength..(2 * DigestLength)], bytes[..DigestLength]);
            }
            catch (InvalidProtocolBufferException)
            {
                // Whole, but not a record of this server's: written by hand, or by another program.
            }
        }

        return null;
    }

    /// <summary>
    /// The parts of a record that its listing takes; the others, such as the battles that it remembers, which are most
    /// of a record that has played, are skipped unread.
    /// </summary>
    private static PlayerInfo Listed(byte[] bytes, int start)
    {
        var record = new PlayerInfo
        {
            AccountInfo = new(),
            FightDataInfo = new(),
            HeroSystemInfo = new(),
        };
        var input = new CodedInputStream(bytes, start, bytes.Length - start);
        for (uint tag; (tag = input.ReadTag()) != 0; )
        {
            IMessage? part =
                WireFormat.GetTagWireType(tag) != WireFormat.WireType.LengthDelimited
                    ? null
                    : WireFormat.GetTagFieldNumber(tag) switch
                    {
                        PlayerInfo.AccountInfoFieldNumber => record.AccountInfo,
                        PlayerInfo.RoleInfoFieldNumber => record.RoleInfo ??= new(),
                        PlayerInfo.FightDataInfoFieldNumber => record.FightDataInfo,
                        PlayerInfo.HeroSystemInfoFieldNumber => record.HeroSystemInfo,
                        _ => null,
                    };
            if (part is null)
            {
                input.SkipLastField();
            }
            else
            {
                input.ReadMessage(part);
            }
        }
        return record;
    }
}
