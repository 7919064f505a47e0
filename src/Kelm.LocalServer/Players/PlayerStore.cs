using System.Security.Cryptography;

namespace Kelm.LocalServer;

/// <summary>
/// Keeps one file an account: a checksum of the rest, the digest of the account's key, and the record. Teams and
/// battles end with the process, so they are left out.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    private const string Extension = ".player";
    private const int DigestLength = SHA256.HashSizeInBytes;

    private readonly Dictionary<ulong, PlayerInfo> mSaved = [];
    private readonly string mFolder;
    private readonly FileStream mLock;

    public PlayerStore(string folder)
    {
        mFolder = Directory.CreateDirectory(folder).FullName;
        try
        {
            mLock = File.Open(Path.Combine(mFolder, "lock"), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (IOException error)
        {
            throw new IOException($"Another server is using {mFolder}.", error);
        }
    }

    /// <summary>Counts damaged files too: friends may still hold their uids.</summary>
    public ulong HighestUid =>
        Directory
            .EnumerateFiles(mFolder)
            .Select(path => ulong.TryParse(Path.GetFileName(path).Split('.')[0], out var uid) ? uid : 0)
            .Max();

    public List<Player> LoadAll() =>
        [.. Directory.GetFiles(mFolder, "*" + Extension).Order(StringComparer.Ordinal).Select(Load).OfType<Player>()];

    public bool TrySave(Player player)
    {
        var record = player.Record.Clone();
        record.MatchInfo = null;
        record.TeamSystemInfo = new TeamSystemInfo();
        if (record.Equals(mSaved.GetValueOrDefault(player.Uid)))
            return true;

        var path = Path.Combine(mFolder, player.Uid + Extension);
        var temporary = path + ".tmp";
        byte[] body = [.. player.KeyDigest, .. record.ToByteArray()];
        try
        {
            using (var file = File.Create(temporary))
            {
                file.Write([.. SHA256.HashData(body), .. body]);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error($"Local server: cannot save {path}: {error.Message}");
            return false;
        }

        mSaved[player.Uid] = record;
        return true;
    }

    public void Dispose() => mLock.Dispose();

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
