using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Kelm.Common;

namespace Kelm.LocalServer;

/// <summary>
/// The local server of one game profile, a process of its own that outlives a game closed or killed in a match. It keeps
/// its records in the profile's server folder, whose lock says whether it runs and whose address file says where. The
/// folder's secret, which only the profile's owner can read, is how the game knows the server at that address for its
/// own: the server answers a challenge with it, and whatever else answers there is not taken.
/// </summary>
public static class ProfileServer
{
    public const string FolderName = "server";
    public const string AddressFileName = "address";
    public const string LogFileName = "server.log";
    public const string SecretFileName = "secret";

    /// <summary>In the server folder, the block of the disk kept for the address, should the disk fill.</summary>
    internal const string RoomFileName = "address.room";

    /// <summary>In the server folder, a whole number that a hurried server's clock goes at in place of its speed.</summary>
    public const string PaceFileName = "pace";

    /// <summary>Where the game keeps the profile's one account, with its key, in the profile folder.</summary>
    public const string AccountFileName = "account.json";

    /// <summary>How each line of the server's log begins.</summary>
    internal const string LogTimeOfDay = LogFile.TimeOfDay;

    /// <summary>How long a server with no game, no client and no battle waits before it stops.</summary>
    public static TimeSpan IdleTime => ServerRules.UnservedProfileStop;

    private const string SessionStarter = "/usr/bin/setsid";
    private const int MaxAnswerLength = 64 * 1024;
    private const int SecretLength = 32;
    private const int MaxAccountFileLength = 64 * 1024;
    private const int ChallengeLength = 16;

    // A block of most disks, and more than any address takes.
    private const int RoomLength = 4096;

    /// <summary>
    /// How many calls make a method of the profile's server hot, to be compiled again optimised. At the runtime's own 30,
    /// half the processor that the server spent by the game's lobby went on compiling its start's code again: the rules'
    /// reading, the tables', the messages' descriptions and the content server's first requests, which it then seldom or
    /// never runs. Its battles are its player's and the guests' who join them, replayed at the game's pace, where any
    /// code of a frame reaches this count within seconds; a server of its own, which replays many players' battles as
    /// fast as it can, keeps the runtime's count.
    /// </summary>
    internal const int HotCalls = 768;

    /// <summary>Where the runtime reads <see cref="HotCalls"/>, in hexadecimal as it reads its numbers there.</summary>
    internal const string HotCallsVariable = "DOTNET_TC_CallCountThreshold";

    internal static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    // A server on this machine answers at once; whatever else listens at a wrong address is given little time.
    private static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(2);

    /// <summary>Gives the content URL of the profile's server, starting one if none runs.</summary>
    /// <param name="content">The built content, when it is not beside the program.</param>
    /// <param name="speed">Hurries the server's clock, for playtests.</param>
    /// <param name="clockShift">Moves the server's date off the real time, for playtests.</param>
    /// <param name="started">
    /// Given the process of the server that this call started and found ready, which is the caller's to end and to
    /// dispose of; not called when the server was running already.
    /// </param>
    /// <exception cref="IOException">The server cannot start; the message says why.</exception>
    public static string FindOrStart(
        string profile,
        bool skipTutorial,
        string? content = null,
        int speed = 1,
        TimeSpan clockShift = default,
        Action<Process>? started = null
    )
    {
        var folder = Path.GetFullPath(Path.Combine(profile, FolderName));
        var secret = SecretOf(folder);
        if (IsRunning(folder))
        {
            // Its address comes once it is ready, and is put right by the server if it names another; a server that
            // stops meanwhile is replaced.
            if (AwaitAddress(folder, () => !IsRunning(folder), url => Proves(url, secret)) is { } found)
            {
                return found;
            }
        }

        // A server that was killed leaves its address behind.
        Forget(folder);
        string[] arguments =
        [
            "--profile",
            profile,
            .. skipTutorial ? ["--skip-tutorial"] : Array.Empty<string>(),
            .. content is null ? [] : new[] { "--content", Path.GetFullPath(content) },
            .. speed == 1 ? [] : new[] { "--speed", speed.ToString() },
            .. clockShift == TimeSpan.Zero
                ? []
                : new[] { "--clock-shift", ((long)clockShift.TotalSeconds).ToString(CultureInfo.InvariantCulture) },
        ];
        var command = Command(arguments);
        // Where the player's environment names its own count, it is the server's too.
        if (!command.Environment.ContainsKey(HotCallsVariable))
        {
            command.Environment[HotCallsVariable] = $"{HotCalls:x}";
        }

        // Its output goes to its log; what it says before that is kept for the game's message.
        var process = Process.Start(command) ?? throw new IOException("The local server did not start.");
        process.StandardInput.Close();
        var early = new List<string>();
        process.ErrorDataReceived += (_, line) =>
        {
            lock (early)
            {
                early.Add(line.Data ?? "");
            }
        };
        process.BeginErrorReadLine();
        string? url;
        try
        {
            url = AwaitAddress(folder, () => process.HasExited, url => Proves(url, secret));
        }
        catch (IOException)
        {
            process.Dispose();
            throw;
        }

        if (url is not null)
        {
            if (started is null)
            {
                process.Dispose();
            }
            else
            {
                started(process);
            }
            return url;
        }

        process.WaitForExit();
        process.Dispose();
        lock (early)
        {
            var reason = early.FirstOrDefault(line => line.Length > 0) ?? LastLine(Path.Combine(profile, LogFileName));
            throw new IOException($"The local server stopped: {reason ?? "it gave no reason."}");
        }
    }

    /// <summary>The pace that the folder's pace file names, if it names one.</summary>
    internal static int? ReadPace(string folder)
    {
        try
        {
            var path = Path.Combine(folder, PaceFileName);
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), out var pace) && pace >= 1
                ? pace
                : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The process id of the server that serves the profile, if one does.</summary>
    public static int? ProcessIdOf(string profile)
    {
        var folder = Path.Combine(profile, FolderName);
        return IsRunning(folder) && ReadAddress(folder) is [_, var id, ..] && int.TryParse(id, out var process)
            ? process
            : null;
    }

    /// <summary>Whether a server holds the records of this folder.</summary>
    internal static bool IsRunning(string folder) => OwnerLock.IsHeld(Path.Combine(folder, PlayerStore.LockName));

    /// <summary>Tells the games of this folder where the server is, once it is ready.</summary>
    /// <remarks>
    /// On a disk that takes no new file the address is written into the room kept for it (<see cref="KeepRoom"/>),
    /// which takes no more of the disk, so that a server started again on a full disk still serves its players.
    /// </remarks>
    internal static void Announce(string folder, string url)
    {
        var path = Path.Combine(folder, AddressFileName);
        var text = Encoding.UTF8.GetBytes($"{url}\n{Environment.ProcessId}\n");
        // Made anew for the owner alone: a temporary file that an earlier run left would keep the rights it had.
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            File.Delete(temporary);
            // Unbuffered, so that a disk that refuses the address says so here.
            using var file = OwnerOnly.Open(temporary, FileMode.CreateNew, FileAccess.Write, bufferSize: 0);
            file.Write(text);
        }
        catch (IOException error)
        {
            if (!TakeRoom(folder, text, temporary))
            {
                throw new IOException($"The address in {folder} cannot be written: {error.Message}", error);
            }
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Keeps a block of the disk for the address in the folder, where there is none yet, so that a later start on a
    /// disk that has filled meanwhile can still say where it serves. A disk without room now is left as it is.
    /// </summary>
    internal static void KeepRoom(string folder)
    {
        var room = Path.Combine(folder, RoomFileName);
        if (File.Exists(room))
        {
            return;
        }

        var temporary = $"{room}.{Environment.ProcessId}.tmp";
        try
        {
            File.Delete(temporary);
            using (var file = OwnerOnly.Open(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                // Written, not only sized: a file's length alone holds no block of the disk.
                file.Write(new byte[RoomLength]);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, room, overwrite: false);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the address over the room that was kept for it, and names that the temporary.</summary>
    /// <returns>False when there is no room of the owner's alone to take.</returns>
    private static bool TakeRoom(string folder, byte[] text, string temporary)
    {
        var room = Path.Combine(folder, RoomFileName);
        try
        {
            File.Delete(temporary);
            var kept = new FileInfo(room);
            if (
                !kept.Exists
                || kept.LinkTarget is not null
                || kept.Length < text.Length
                || OwnerOnly.IsOpenToOthers(room)
            )
            {
                return false;
            }

            // Within the blocks that the file holds already: shortened, it keeps its first.
            using (var file = new FileStream(room, FileMode.Open, FileAccess.Write, FileShare.None))
            {
                file.Write(text);
                file.SetLength(text.Length);
            }

            File.Move(room, temporary);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Announces the server again when its address has been removed or rewritten since.</summary>
    /// <returns>Whether it had to.</returns>
    internal static bool Reannounce(string folder, string url)
    {
        if (ReadAddress(folder) is [var named, var id, ..] && named == url && id == Environment.ProcessId.ToString())
        {
            return false;
        }

        Announce(folder, url);
        return true;
    }

    internal static void Forget(string folder)
    {
        var path = Path.Combine(folder, AddressFileName);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Warning($"Local server: the address in {folder} stays: {error.Message}");
        }
    }

    /// <summary>Whether a server of the profile should stop, with what it has been doing.</summary>
    /// <returns>The reason to stop, or null to go on.</returns>
    internal static string? ReasonToStop(string profile, TimeSpan idle) =>
        GameLock.StateOf(profile) switch
        {
            GameLock.State.Running => null,
            GameLock.State.Closed when idle > TimeSpan.Zero => "the game has closed, and nothing is open.",
            _ when idle > IdleTime => $"nothing has been open for {IdleTime.TotalSeconds:0} s.",
            _ => null,
        };

    /// <param name="isRight">Whether the server at the address is the one wanted.</param>
    private static string? AwaitAddress(string folder, Func<bool> hasFailed, Func<string, bool> isRight)
    {
        var since = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(since) < StartPatience)
        {
            if (ReadAddress(folder) is [{ Length: > 0 } url, ..] && isRight(url))
            {
                return url;
            }

            if (hasFailed())
            {
                return null;
            }

            Thread.Sleep(PollInterval);
        }
        throw new IOException($"The local server did not start within {StartPatience.TotalSeconds:0} s.");
    }

    /// <summary>
    /// The secret of the profile's server folder, made when there is none, or when its file is not the owner's alone
    /// (then anyone who could read or replace it could pass for the server).
    /// </summary>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    internal static byte[] SecretOf(string folder)
    {
        var path = Path.Combine(folder, SecretFileName);
        if (ReadSecret(folder) is { } secret)
        {
            return secret;
        }

        var made = SystemRandom.GetBytes(SecretLength);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            OwnerOnly.CreateFolder(folder);
            File.Delete(temporary);
            using (var file = OwnerOnly.Open(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(made);
            }

            File.Move(temporary, path, overwrite: true);
            return made;
        }
        catch (IOException)
        {
            // A full disk makes the file and then refuses what it holds.
            TryDelete(temporary);
            throw;
        }
        catch (UnauthorizedAccessException error)
        {
            TryDelete(temporary);
            throw new IOException($"The data folder {folder} cannot be written: {error.Message}", error);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>What a server that holds the secret answers a challenge with, at the content URL that it serves.</summary>
    /// <remarks>
    /// The URL is part of it, so that a server elsewhere that passes the challenge on to this one gets no answer that it
    /// can use.
    /// </remarks>
    internal static string ProofOf(byte[] secret, string challenge, string url) =>
        Convert.ToHexStringLower(Sha256.KeyedHashData(secret, Encoding.UTF8.GetBytes($"{challenge}\n{url}")));

    /// <summary>The secret in the folder, when its file is whole and the owner's alone.</summary>
    /// <remarks>
    /// Read at each challenge, so that a server agrees with its game again at once when the game has made it anew.
    /// </remarks>
    internal static byte[]? ReadSecret(string folder)
    {
        var path = Path.Combine(folder, SecretFileName);
        try
        {
            var file = new FileInfo(path);
            if (
                !file.Exists
                || file.LinkTarget is not null
                || file.Length != SecretLength
                || OwnerOnly.IsOpenToOthers(path)
            )
            {
                return null;
            }

            var secret = File.ReadAllBytes(path);
            return secret.Length == SecretLength ? secret : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The profile's account and its key, when the game has made them, in a file that is whole and the owner's alone:
    /// the only account that the profile's server signs in. Whoever else reaches its ports cannot read the key, so
    /// cannot sign in, nor sign up.
    /// </summary>
    internal static (string Account, string Key)? ReadAccount(string profile)
    {
        var path = Path.Combine(profile, AccountFileName);
        try
        {
            var file = new FileInfo(path);
            if (
                !file.Exists
                || file.LinkTarget is not null
                || file.Length > MaxAccountFileLength
                || OwnerOnly.IsOpenToOthers(path)
            )
            {
                return null;
            }

            using var account = JsonDocument.Parse(File.ReadAllBytes(path));
            return
                account.RootElement is { ValueKind: JsonValueKind.Object } root
                && root.TryGetProperty("qvId", out var id)
                && root.TryGetProperty("sessionKey", out var key)
                && id.ValueKind == JsonValueKind.String
                && key.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 } name
                && key.GetString() is { Length: > 0 } secret
                ? (name, secret)
                : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the server that serves the profile answers its challenge within the given time: one that has only been
    /// slow answers, one that has hung does not.
    /// </summary>
    internal static bool Answers(string profile, TimeSpan patience)
    {
        var folder = Path.Combine(profile, FolderName);
        return ReadAddress(folder) is [{ Length: > 0 } url, ..]
            && ReadSecret(folder) is { } secret
            && Proves(url, secret, patience);
    }

    /// <summary>Whether the server that answers at the address, on this machine, holds the secret.</summary>
    private static bool Proves(string url, byte[] secret) => Proves(url, secret, AnswerPatience);

    private static bool Proves(string url, byte[] secret, TimeSpan patience)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !address.IsLoopback)
        {
            return false;
        }

        var challenge = Convert.ToHexStringLower(SystemRandom.GetBytes(ChallengeLength));
        try
        {
            using var http = new HttpClient(ProofHandler())
            {
                Timeout = patience,
                MaxResponseContentBufferSize = MaxAnswerLength,
            };
            var answer = http.GetStringAsync(new Uri(address, $"{ContentSite.RecordsDocument}/{challenge}"))
                .GetAwaiter()
                .GetResult();
            return Sha256.FixedTimeEquals(
                Encoding.UTF8.GetBytes(answer),
                Encoding.UTF8.GetBytes(ProofOf(secret, challenge, url))
            );
        }
        // A connection that the server lets go as it is made may end the exchange with the socket's own error.
        catch (Exception error) when (error is HttpRequestException or SocketException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>Makes the connections of each proof; a host may connect its own way.</summary>
    internal static Func<SocketsHttpHandler> ProofHandler { get; set; } = () => new() { UseProxy = false };

    /// <returns>The content URL and the process id, or null before the server is ready.</returns>
    private static string[]? ReadAddress(string folder)
    {
        try
        {
            return File.ReadAllLines(Path.Combine(folder, AddressFileName));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The program whose server is started, beside it and from its image if it has one: the one that runs, unless its
    /// tests name the game's.
    /// </summary>
    internal static string? Program { get; set; }

    /// <summary>Runs the server program beside this one, whichever image this one runs from, in pipes of its own.</summary>
    public static ProcessStartInfo Command(params string[] arguments)
    {
        var server = Path.Combine(
            Program is { } program ? Path.GetDirectoryName(program) ?? "" : AppContext.BaseDirectory,
            "Kelm.LocalServer.dll"
        );
        if (!File.Exists(server))
        {
            throw new IOException($"{server} is missing. Please install the game again.");
        }

        List<string> host = ["exec"];
        // A program compiled ahead of time into one image holds the server's code too, under the program's own list of
        // assemblies.
        if (
            (Program ?? Assembly.GetEntryAssembly()?.Location) is { Length: > 0 } entry
            && File.Exists(Path.ChangeExtension(entry, ".r2r.dll"))
        )
        {
            host.AddRange([
                "--depsfile",
                Path.ChangeExtension(entry, ".deps.json"),
                "--runtimeconfig",
                Path.ChangeExtension(entry, ".runtimeconfig.json"),
            ]);
        }
        string[] command = [Muxer(), .. host, server, .. arguments];
        // In a session of its own, so that what a terminal or a supervisor sends to the game's group of processes (an
        // interrupt, a hang-up, a stop) leaves the match running.
        if (OperatingSystem.IsLinux() && File.Exists(SessionStarter))
        {
            command = [SessionStarter, .. command];
        }
        // Pipes of its own, not the game's output: whoever reads the game's output would wait for the server too.
        return new(command[0], command[1..])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
    }

    // The program that runs this one, or else the one beside the runtime that does.
    private static string Muxer()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } path && Path.GetFileName(path) == name)
        {
            return path;
        }

        return Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", name));
    }

    /// <summary>The log's last line, without the time of day that begins it.</summary>
    private static string? LastLine(string log)
    {
        try
        {
            var line = File.ReadLines(log).LastOrDefault(line => line.Length > 0);
            return
                line?.Split(' ', 2) is [var time, var rest]
                && TimeOnly.TryParseExact(time, LogTimeOfDay, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                ? rest
                : line;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
