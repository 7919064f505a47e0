using System.Security.Cryptography;
using System.Text;

namespace Kelm.LocalServer;

/// <summary>
/// Keeps one file an account: a checksum of the rest, the digest of the account's key, and the record. Teams and
/// battles end with the process, so they are left out. The records of one transaction reach the disk all or none,
/// also when the process is killed on the way.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    /// <summary>Held while a server uses the folder.</summary>
    internal const string LockName = "lock";

    private const string Extension = ".player";
    private const string Temporary = ".tmp";
    private const string JournalName = "transaction";
    private const string Probe = "probe" + Temporary;
    private const int DigestLength = SHA256.HashSizeInBytes;

    // A line is a record's name and its checksum, under 100 bytes: room for every record of 100,000 accounts.
    private const int MaxJournalLength = 16 << 20;

    // Far beyond what a record holds, and within what one read can.
    private const int MaxRecordLength = 64 << 20;

    private readonly Dictionary<ulong, PlayerInfo> mSaved = [];
    private readonly string mFolder;
    private readonly FileStream mLock;
    private bool mIsJournalOpen;

    /// <exception cref="IOException">
    /// Another server uses the folder, it cannot be written, or its last change cannot be completed; the message says
    /// which.
    /// </exception>
    public PlayerStore(string folder)
    {
        mFolder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(mFolder);
            mLock = File.Open(Path.Combine(mFolder, LockName), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (IOException error) when (GameLock.IsHeld(error))
        {
            throw new IOException($"Another server is using {mFolder}.", error);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(error);
        }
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

    public List<Player> LoadAll() =>
        [.. Directory.GetFiles(mFolder, "*" + Extension).Order(StringComparer.Ordinal).Select(Load).OfType<Player>()];

    /// <summary>
    /// Each changed record goes to a temporary file first. Two or more are then named in a journal before any of them
    /// takes its place, so that a start after a kill completes the change or, without a journal, discards it.
    /// </summary>
    public bool TrySave(IReadOnlyCollection<Player> players)
    {
        // A change that stopped after its journal must take its place first, or it would later overwrite this one.
        if (mIsJournalOpen && !TryFinishJournal())
        {
            return false;
        }

        var changed = players
            .Select(player => (player, record: Stored(player)))
            .Where(change => !change.record.Equals(mSaved.GetValueOrDefault(change.player.Uid)))
            .ToList();
        if (changed.Count == 0)
        {
            return true;
        }

        var paths = changed.Select(change => Path.Combine(mFolder, change.player.Uid + Extension)).ToList();
        var checksums = new List<byte[]>();
        var written = new List<string>();
        try
        {
            foreach (var ((player, record), path) in changed.Zip(paths))
            {
                written.Add(path + Temporary);
                byte[] body = [.. player.KeyDigest, .. record.ToByteArray()];
                checksums.Add(SHA256.HashData(body));
                WriteFlushed(path + Temporary, [.. checksums[^1], .. body]);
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
            SLogger.Error($"Local server: cannot save {string.Join(", ", paths)}: {error.Message}");
            written.ForEach(DeleteQuietly);
            return false;
        }

        foreach (var (player, record) in changed)
        {
            mSaved[player.Uid] = record;
        }
        // Once the journal is there the change holds, even if a move fails now: the next save or start completes it.
        if (paths.Count > 1)
        {
            mIsJournalOpen = true;
            TryFinishJournal();
        }
        return true;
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
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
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

            mIsJournalOpen = false;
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

    /// <returns>Where the file went.</returns>
    private static string SetAside(string path)
    {
        var aside = $"{path}.{Guid.NewGuid():N}.damaged";
        File.Move(path, aside);
        return aside;
    }

    private IOException Unwritable(Exception error) =>
        new(
            $"The data folder {mFolder} cannot be written, so the server cannot keep the players' records: {error.Message}",
            error
        );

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

    private static Player? Load(string path)
    {
        if (ReadRecord(path) is { } bytes && IsWhole(bytes))
        {
            var body = bytes.AsSpan(DigestLength);
            try
            {
                return new Player(PlayerInfo.Parser.ParseFrom(body[DigestLength..]), body[..DigestLength].ToArray());
            }
            catch (InvalidProtocolBufferException)
            {
                // Whole, but not a record of this server's: written by hand, or by another program.
            }
        }

        SLogger.Error($"Local server: a damaged record was set aside as {SetAside(path)}");
        return null;
    }
}
