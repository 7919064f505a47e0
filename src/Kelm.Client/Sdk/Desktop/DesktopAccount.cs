namespace Kelm.Sdk;

/// <summary>The one account of a profile folder: made at random on first use, in a file that only its user can read.</summary>
public static class DesktopAccount
{
    private const string FileName = "account.json";

    /// <exception cref="IOException">The file is damaged or cannot be written. It is never replaced: its key is the account.</exception>
    public static TXUser Open(string profileFolder)
    {
        var path = Path.Combine(profileFolder, FileName);
        if (!File.Exists(path))
        {
            return Create(path);
        }

        return
            SdkJson.ParseMap(File.ReadAllText(path)).ModelObject<TXUser>()
                is { QvId.Length: > 0, SessionKey.Length: > 0 } user
            ? user
            : throw new IOException(
                $"The account file {path} is damaged. Restore it, or remove it to start a new account."
            );
    }

    /// <summary>Lets a host report a damaged account at its start; the sign-in could only say that it failed.</summary>
    /// <exception cref="IOException">The file is damaged.</exception>
    public static void Check(string profileFolder)
    {
        if (File.Exists(Path.Combine(profileFolder, FileName)))
        {
            Open(profileFolder);
        }
    }

    private static TXUser Create(string path)
    {
        var user = new TXUser
        {
            ClientId = RandomText(16),
            QvId = RandomText(16),
            SessionKey = RandomText(64),
            CreateTime = Utils.Clock.GetUtcNow().ToUnixTimeSeconds(),
        };
        OwnerOnly.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        var temporary = path + ".tmp";
        try
        {
            using (var writer = new StreamWriter(OwnerOnly.Create(temporary)))
            {
                writer.Write(user.ToJSON());
            }

            File.Move(temporary, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A full disk still makes the empty file, and fails only its write: the next try starts clean.
            Remove(temporary);
            throw;
        }
        user.IsNew = true;
        return user;
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // What the first failure said is what the player needs.
        }
    }

    private static string RandomText(int length) => SystemRandom.GetHexString(length);
}
