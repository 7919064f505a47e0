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
    private const int DigestLength = SHA256.HashSizeInBytes;

    private readonly Dictionary<ulong, PlayerInfo> mSaved = [];
    private readonly string mFolder;
    private readonly FileStream mLock;
    private bool mIsJournalOpen;

    public PlayerStore(string folder)
    {
        mFolder = Directory.CreateDirectory(folder).FullName;
        try
        {
            mLock = File.Open(Path.Combine(mFolder, LockName), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (IOException error)
        {
            throw new IOException($"Another server is using {mFolder}.", error);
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
        var written = new List<string>();
        try
        {
            foreach (var ((player, record), path) in changed.Zip(paths))
            {
                written.Add(path + Temporary);
                byte[] body = [.. player.KeyDigest, .. record.ToByteArray()];
                WriteFlushed(path + Temporary, [.. SHA256.HashData(body), .. body]);
            }
            if (paths.Count > 1)
            {
                written.Add(JournalPath + Temporary);
                WriteFlushed(JournalPath + Temporary, Journal(paths));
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

    /// <summary>The digest of the names, then the names of the records, a line each.</summary>
    private static byte[] Journal(IEnumerable<string> paths)
    {
        var names = Encoding.UTF8.GetBytes(string.Join('\n', paths.Select(Path.GetFileName)));
        return [.. SHA256.HashData(names), .. names];
    }

    /// <summary>Moves what a journal names into place, then clears the temporary files of a change cut short.</summary>
    private bool TryFinishJournal()
    {
        try
        {
            if (File.Exists(JournalPath))
            {
                foreach (var name in ReadJournal(File.ReadAllBytes(JournalPath)))
                {
                    var path = Path.Combine(mFolder, name);
                    if (File.Exists(path + Temporary))
                    {
                        File.Move(path + Temporary, path, overwrite: true);
                    }
                }
                File.Delete(JournalPath);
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

    /// <summary>A damaged journal names nothing: it takes its place only once it is whole.</summary>
    private static IEnumerable<string> ReadJournal(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length <= DigestLength || !bytes.StartsWith(SHA256.HashData(bytes[DigestLength..])))
        {
            return [];
        }

        return Encoding
            .UTF8.GetString(bytes[DigestLength..])
            .Split('\n')
            .Where(name => name.EndsWith(Extension, StringComparison.Ordinal) && Path.GetFileName(name) == name);
    }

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
        var bytes = File.ReadAllBytes(path).AsSpan();
        if (bytes.Length > 2 * DigestLength && bytes.StartsWith(SHA256.HashData(bytes[DigestLength..])))
        {
            var body = bytes[DigestLength..];
            return new Player(PlayerInfo.Parser.ParseFrom(body[DigestLength..]), body[..DigestLength].ToArray());
        }

        var aside = $"{path}.{Guid.NewGuid():N}.damaged";
        File.Move(path, aside);
        SLogger.Error($"Local server: a damaged record was set aside as {aside}");
        return null;
    }
}
