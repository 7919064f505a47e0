using System.Diagnostics;
using System.Runtime.Versioning;
using System.Xml.Linq;
using Kelm.Engine;
using Kelm.Game;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The server that a game starts for its profile, in a process of its own. Each group of cases is a class of its own,
/// on a profile of its own, so that the groups run side by side: one after another they took a minute, most of it
/// waiting on servers that start, hang and stop.
/// </summary>
[UnsupportedOSPlatform("windows")]
public abstract partial class ProfileServerTests : IDisposable
{
    private readonly string mProfile = Directory.CreateTempSubdirectory("kelm-profile-").FullName;

    private string AddressFile => Path.Combine(mProfile, ProfileServer.FolderName, ProfileServer.AddressFileName);

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(mProfile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        ProfileServers.End(mProfile);
        ProfileServers.End(PlayerProfile);

        // On a busy machine a server may still write in the folder after the one named there has been ended, as one
        // that was starting or stopping then does: the folder goes once nothing writes there any more.
        for (var tries = 0; ; tries++)
        {
            try
            {
                Directory.Delete(mProfile, recursive: true);
                return;
            }
            catch (IOException) when (tries < 50)
            {
                Thread.Sleep(100);
                ProfileServers.End(mProfile);
            }
        }
    }

    private const string StartsServerVariable = "KELM_STARTS_SERVER";

    // A server's start on a busy machine, and its end once it has heard: each far longer than either takes.
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan EndPatience = TimeSpan.FromSeconds(30);

    // Whether the process runs: one that has ended and waits to be reaped does not.
    private static bool IsRunning(int process) => StateOf($"/proc/{process}") is { } state && state != 'Z';

    /// <summary>The state that the system gives a process or a thread of it, or null once it has gone.</summary>
    private static char? StateOf(string folder)
    {
        try
        {
            var stat = File.ReadAllText(Path.Combine(folder, "stat"));
            return stat[(stat.LastIndexOf(')') + 2)..][0];
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stops the server as one that hangs stands still. A stop reaches a process through one of its threads, which then
    /// stops the others: on a busy machine the rest go on for a while after the signal has been sent, and answer what
    /// comes meanwhile. The server stands still once none of its threads runs.
    /// </summary>
    private static void Hang(int server)
    {
        Signal("STOP", server);
        var since = Stopwatch.GetTimestamp();
        while (!StandsStill(server))
        {
            Assert.True(Stopwatch.GetElapsedTime(since) < EndPatience, $"Process {server} did not stop.");
            Thread.Sleep(1);
        }
    }

    // Stopped, or traced, or ended: a thread in any other state may still run.
    private static bool StandsStill(int process)
    {
        try
        {
            return Directory
                .EnumerateDirectories($"/proc/{process}/task")
                .All(thread => StateOf(thread) is null or 'T' or 't' or 'Z' or 'X');
        }
        catch (IOException)
        {
            return true; // Gone.
        }
    }

    private static string Program => Path.Combine(AppContext.BaseDirectory, "Kelm.LocalServer.dll");

    /// <remarks>A record's temporary, written as its player leaves, may be gone by the time it is looked at.</remarks>
    private static bool IsOpenToOthers(string file)
    {
        try
        {
            return (File.GetUnixFileMode(file) & (UnixFileMode)0b000_111_111) != 0;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the game keeps of a run in the profile: the account's name on the device, and a player's chat.</summary>
    private static void WriteSaves(string profile)
    {
        var outer = Application.PersistentDataPath;
        Application.PersistentDataPath = profile;
        try
        {
            Storage.Instance.Init();
            var player = new PlayerStorageSystem();
            player.Init(uid: 1, regTime: 1);
            player.Release();
            Storage.Instance.Release();
        }
        finally
        {
            Application.PersistentDataPath = outer;
        }
    }

    /// <summary>Gives the profile an account as the game keeps it, under the key that the scripted clients use.</summary>
    private static void OwnAccount(string profile, string account)
    {
        var path = Path.Combine(profile, ProfileServer.AccountFileName);
        File.WriteAllText(path, $$"""{"qvId":"{{account}}","sessionKey":"key"}""");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private string PlayerProfile => Path.Combine(mProfile, "player");

    /// <summary>A profile in a folder that other users may pass through, as the data folder of a home is.</summary>
    private string SharedProfile()
    {
        Assert.SkipUnless(
            Environment.IsPrivilegedProcess && File.Exists(OtherUser) && File.Exists("/usr/bin/flock"),
            $"Another user is played by {OtherUser} as root, with flock."
        );
        File.SetUnixFileMode(mProfile, (UnixFileMode)0b111_101_101);
        return PlayerProfile;
    }

    private const string OtherUser = "/usr/bin/setpriv";

    /// <summary>Runs a shell script as the user nobody, with the arguments given.</summary>
    private static Process AsAnotherUser(string script, params string[] arguments) =>
        Process.Start(
            new ProcessStartInfo(
                OtherUser,
                ["--reuid=65534", "--regid=65534", "--clear-groups", "sh", "-c", script, "sh", .. arguments]
            )
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
            }
        ) ?? throw new InvalidOperationException("No shell.");

    private static bool IsHeld(string path)
    {
        try
        {
            using var _ = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static readonly TimeSpan Look = TimeSpan.FromSeconds(1);

    // However slow the machine, a wait that no server ends.
    private static readonly TimeSpan MostPatience = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Waits for a server that ends by itself to end, for as long as is given and as many times longer as its threads have
    /// taken beyond their own work: on a busy machine its start and stop stretch by as much, while one that hangs is
    /// still told within the time given.
    /// </summary>
    private static bool Ends(Process server, TimeSpan patience)
    {
        var slowness = new ThreadSlowness(server.Id);
        var since = Stopwatch.GetTimestamp();
        var factor = 1.0;
        while (!server.WaitForExit(Look))
        {
            factor = Math.Max(factor, slowness.Factor());
            var allowed = patience * factor < MostPatience ? patience * factor : MostPatience;
            if (Stopwatch.GetElapsedTime(since) >= allowed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs a command with the folder read-only: mounted so for it alone when no permission stops the user.</summary>
    private static ProcessStartInfo ReadOnly(string folder, string[] arguments)
    {
        string[] command = ["dotnet", "exec", .. arguments];
        if (Environment.IsPrivilegedProcess)
        {
            command =
            [
                "unshare",
                "--mount",
                "sh",
                "-c",
                "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"",
                folder,
                .. command,
            ];
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        return new(command[0], command[1..]) { RedirectStandardError = true };
    }

    private static string Relayed(string url, string path)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false });
        var answer = http.GetAsync(url + path.TrimStart('/')).GetAwaiter().GetResult();
        return answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>A server on this machine that answers every request for a path with what it is told.</summary>
    private sealed class LookAlike : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener mListener = new(System.Net.IPAddress.Loopback, 0);

        public LookAlike(Func<string, string> answer)
        {
            mListener.Start();
            Url = $"http://127.0.0.1:{((System.Net.IPEndPoint)mListener.LocalEndpoint).Port}/";
            new Thread(() => Serve(answer)) { IsBackground = true }.Start();
        }

        public string Url { get; }

        public int Asked { get; private set; }

        public void Dispose() => mListener.Dispose();

        private void Serve(Func<string, string> answer)
        {
            try
            {
                while (true)
                {
                    using var client = mListener.AcceptTcpClient();
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream);
                    var path = reader.ReadLine()?.Split(' ') is [_, var asked, ..] ? asked : "/";
                    while (reader.ReadLine() is { Length: > 0 }) { }
                    Asked++;
                    var body = System.Text.Encoding.UTF8.GetBytes(answer(path));
                    stream.Write(
                        System.Text.Encoding.ASCII.GetBytes(
                            $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"
                        )
                    );
                    stream.Write(body);
                }
            }
            catch (Exception error)
                when (error
                        is System.Net.Sockets.SocketException
                            or IOException
                            or ObjectDisposedException
                            or HttpRequestException
                )
            {
                // The test is over.
            }
        }
    }

    /// <summary>A port of this machine where nothing listens, for the moment.</summary>
    private static int DeadPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private string Start(int speed = 1) =>
        ProfileServer.FindOrStart(mProfile, skipTutorial: true, BuiltTables.DefaultFolder, speed);

    private ProfileServerWatch Watch() =>
        new(mProfile, started =>
            ProfileServer.FindOrStart(mProfile, skipTutorial: true, BuiltTables.DefaultFolder, started: started)
        );

    // A find may probe a silent server, end it, wait for its lock and start another: a busy machine slows each step,
    // and only a find that hangs outlasts them all.
    private static TimeSpan FindPatience(ProfileServerWatch watch) =>
        watch.ProbePatience + 2 * ProfileServerWatch.EndPatience + ProfileServer.StartPatience;

    private static void Signal(string signal, int process)
    {
        using var kill = Process.Start("kill", [$"-{signal}", $"{process}"]);
        kill.WaitForExit();
    }

    private Process ServerProcess() =>
        Process.GetProcessById(
            ProfileServer.ProcessIdOf(mProfile) ?? throw new InvalidOperationException("No server.")
        );

    /// <returns>The gateway's port.</returns>
    private static async Task<int> ReadConfig(string url)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(await http.GetStringAsync("config.xml", TestContext.Current.CancellationToken));
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }
}
