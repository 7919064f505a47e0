using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Kelm.LocalServer.Tests;

/// <summary>The server in a process of its own on the game's content, reached over its real sockets.</summary>
internal sealed class ServerProcess(string folder, bool ownsFolder = false) : IDisposable
{
    public const string Key = "key";
    private const string SessionStarter = "setsid";
    private Process? mProcess;

    /// <summary>Where the build puts the game's image, beside the tests' own build.</summary>
    internal static readonly string Image = Path.GetFullPath(
        Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "aot", "Kelm.Desktop")
    );

    /// <summary>
    /// The server's program as the game starts it, from the game's ahead-of-time image, which holds the server's code
    /// too, where the build made one and built nothing that the server runs after it; else the plain build beside the
    /// tests. The image starts a server in two thirds of the time, on half the processor, which over a run's many
    /// servers is minutes of the processor.
    /// </summary>
    internal static readonly string[] Program = FindProgram();

    /// <summary>The game's program in its image, where <see cref="Program"/> runs the server from it.</summary>
    internal static string? ImageProgram => Program.Length > 1 ? Path.Combine(Image, "Kelm.Desktop.dll") : null;

    private static string[] FindProgram()
    {
        var stamp = new FileInfo(Path.Combine(Image, "image.stamp"));
        // The image is made again whenever an assembly it holds is newer than its stamp; its content is copied beside it
        // file by file, each keeping its time.
        var assemblies = Directory
            .EnumerateFiles(AppContext.BaseDirectory, "Kelm.*.dll")
            .Where(file => file != typeof(ServerProcess).Assembly.Location)
            .All(file => File.GetLastWriteTimeUtc(file) <= stamp.LastWriteTimeUtc);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var sameContent =
            !Directory.Exists(content)
            || Directory
                .EnumerateFiles(content, "*", SearchOption.AllDirectories)
                .All(file =>
                    new FileInfo(Path.Combine(Image, Path.GetRelativePath(AppContext.BaseDirectory, file)))
                        is { Exists: true } copy
                    && copy.Length == new FileInfo(file).Length
                    && copy.LastWriteTimeUtc == File.GetLastWriteTimeUtc(file)
                );
        return stamp.Exists && File.Exists(Path.Combine(Image, "Kelm.Desktop.r2r.dll")) && assemblies && sameContent
            ?
            [
                "--depsfile",
                Path.Combine(Image, "Kelm.Desktop.deps.json"),
                "--runtimeconfig",
                Path.Combine(Image, "Kelm.Desktop.runtimeconfig.json"),
                Path.Combine(Image, "Kelm.LocalServer.dll"),
            ]
            : [Path.Combine(AppContext.BaseDirectory, "Kelm.LocalServer.dll")];
    }

    // Far longer than a server takes to start on a busy machine: it reads its tables in a second or two.
    private static readonly TimeSpan StartPatience = TimeSpan.FromMinutes(2);

    /// <summary>Has a server stop once its input ends.</summary>
    public const string UntilInputEnds = "--until-input-ends";

    /// <summary>A server on a new, empty records' folder, which goes with it.</summary>
    public static ServerProcess InNewFolder(string prefix) =>
        new(Directory.CreateTempSubdirectory(prefix).FullName, ownsFolder: true);

    /// <summary>The system's filesystem in memory, where it has one.</summary>
    private const string MemoryFolders = "/dev/shm";

    /// <summary>
    /// As <see cref="InNewFolder"/>, in memory where the system keeps a filesystem there: for tests of many records
    /// that the disk is not part of. On a disk that others keep busy, each record of ten thousand took a millisecond or
    /// more to delete, so the folder took longer to go than the test took to run.
    /// </summary>
    public static ServerProcess InNewMemoryFolder(string prefix) => new(NewMemoryFolder(prefix), ownsFolder: true);

    /// <summary>A new, empty folder in memory where the system keeps a filesystem there, else a temporary one.</summary>
    public static string NewMemoryFolder(string prefix)
    {
        if (!Directory.Exists(MemoryFolders) || OperatingSystem.IsWindows())
        {
            return Directory.CreateTempSubdirectory(prefix).FullName;
        }

        var folder = Path.Combine(MemoryFolders, prefix + Path.GetRandomFileName());
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    public string Folder => folder;

    /// <summary>
    /// The most files and sockets that the server may hold, set as the system sets it for a process, so that the places
    /// it keeps, which it takes from that, are few; null leaves the limit that the test has.
    /// </summary>
    public int? MostDescriptors { get; set; }

    /// <summary>Set in the server's environment, beside the test's own.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    // How long the runtime waits, once no method has been compiled for the first time for so long, before it counts
    // calls to compile hot code again, optimised: the game's server waits not at all, the runtime by itself 100 ms. The
    // runtime reads a number of its own settings from the environment in hexadecimal: "100" there waits 256 ms.
    private const string CallCountingDelay = "DOTNET_TC_CallCountingDelayMs";
    private const int RuntimesOwnDelayMilliseconds = 100;

    /// <summary>
    /// For a test of what the server does, not of how soon or at what cost: has the runtime optimise the server's hot
    /// code once its start has gone quiet, as it does by itself, where the game's server, which replays battles from
    /// its first seconds, optimises it at once. A server that a test starts, asks a few things of and stops compiled
    /// some 1,700 methods of its start again that it never ran much after, two fifths of its processor: ten such
    /// starts took 13.5 s of processor at once, and 7.3 s so.
    /// </summary>
    public ServerProcess Untimed()
    {
        Environment[CallCountingDelay] = $"{RuntimesOwnDelayMilliseconds:x}";
        return this;
    }

    /// <param name="arguments">Given after the records' folder, <c>--skip-tutorial</c> and <see cref="UntilInputEnds"/>.</param>
    /// <returns>The gateway's port, once the server answers.</returns>
    public int Start(params string[] arguments)
    {
        string[] limit = MostDescriptors is { } most ? ["prlimit", $"--nofile={most}:{most}"] : [];
        // In a session of its own, as the game starts it: where the system shares the processor among sessions, the
        // test's own clients and reckonings then take none of the server's share.
        var start = new ProcessStartInfo(
            SessionStarter,
            [.. limit, "dotnet", "exec", .. Program, "--data", folder, "--skip-tutorial", UntilInputEnds, .. arguments]
        )
        {
            // Its input is the test's: the system closes it with the test's process however that ends, and the server
            // with it, where a server in a session of its own would outlive a test that was killed.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        mProcess = Process.Start(start);
        Assert.NotNull(mProcess);
        mProcess.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                Log.Enqueue(text);
            }
        };
        mProcess.BeginErrorReadLine();
        // Its first line is its address, once it serves; one that says nothing for so long has hung, and is ended.
        var said = mProcess.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask();
        if (!said.Wait(StartPatience, TestContext.Current.CancellationToken))
        {
            Kill();
            Assert.Fail($"The server gave no address within {StartPatience.TotalSeconds:0} s: {string.Join(" ", Log)}");
        }

        var url = said.Result ?? "";
        ContentUrl = url;
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(http.GetStringAsync("config.xml", TestContext.Current.CancellationToken).Result);
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }

    /// <summary>The URL of the content server, once started.</summary>
    public string ContentUrl { get; private set; } = "";

    /// <summary>What the server has written to its error output.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Log { get; } = new();

    public long ResidentMegabytes()
    {
        var status = File.ReadAllLines($"/proc/{Running.Id}/status").Single(line => line.StartsWith("VmRSS:"));
        return long.Parse(status.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
    }

    /// <summary>The processor time that the server has spent so far, on all of its threads.</summary>
    public TimeSpan ProcessorTime() => Running.TotalProcessorTime;

    /// <summary>The bytes the server has read so far, from files, pipes and sockets alike.</summary>
    public long BytesRead()
    {
        const string Field = "rchar:";
        var line = File.ReadLines($"/proc/{Running.Id}/io")
            .First(entry => entry.StartsWith(Field, StringComparison.Ordinal));
        return long.Parse(line[Field.Length..]);
    }

    /// <summary>The files and sockets that the server holds open now.</summary>
    public int Descriptors() => Directory.GetFiles($"/proc/{Running.Id}/fd").Length;

    /// <summary>
    /// The processor time that the server's own thread has spent, which takes every message but the battles'; the
    /// battles' thread, the network's and the replays' are not counted. Read in nanoseconds, from the scheduler: the
    /// user and system times are counted in ticks of 10 ms, too coarse for the few tens of milliseconds that some
    /// measurements compare.
    /// </summary>
    public TimeSpan ServerThreadTime()
    {
        // Read as every thread's time is, so that another thread that ends while the list is read is only passed over.
        var threads = ThreadTimes(Running.Id, ServerThread);
        return threads.Count > 0
            ? TimeSpan.FromTicks(threads.Values.First().Run / 100)
            : throw new InvalidOperationException("The server has no thread of its own.");
    }

    /// <summary>
    /// The name of the replays' threads. A thread that waits for a battle, or a battle for a thread, waits for no
    /// processor, so only what others' work on the machine costs them is in their wait for one.
    /// </summary>
    public const string ReplayThread = "Battle replay";

    /// <summary>The name of the server's own thread, which serves the sessions and their requests.</summary>
    public const string ServerThread = "Local server";

    /// <inheritdoc cref="ThreadSlowness.ThreadTimes"/>
    public static Dictionary<int, (long Run, long Waited)> ThreadTimes(int process, string? name = null) =>
        ThreadSlowness.ThreadTimes(process, name);

    /// <summary>The server's process, while it runs.</summary>
    public int Id => Running.Id;

    /// <summary>The server's process while it runs, else null.</summary>
    public int? RunningId => mProcess is { HasExited: false } process ? process.Id : null;

    /// <summary>Asks the server to stop, as the system does, and says how long it took, or null if it did not.</summary>
    public (TimeSpan? Took, int ExitCode) Stop(TimeSpan within)
    {
        var since = Stopwatch.GetTimestamp();
        using (var kill = Process.Start("kill", ["-TERM", $"{Running.Id}"]))
        {
            kill.WaitForExit();
        }
        if (!Running.WaitForExit(within))
        {
            return (null, -1);
        }

        var took = Stopwatch.GetElapsedTime(since);
        // A wait with a limit ends with the process, and the last lines of its error output may not have been read
        // yet; this one ends with the output itself, which the process's end closes.
        Running.WaitForExit();
        var code = Running.ExitCode;
        mProcess?.Dispose();
        mProcess = null;
        return (took, code);
    }

    public void Kill()
    {
        if (mProcess is { HasExited: false })
        {
            mProcess.Kill();
            mProcess.WaitForExit();
        }

        mProcess?.Dispose();
        mProcess = null;
    }

    public void Dispose()
    {
        Kill();
        if (ownsFolder)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <returns>
    /// The record of an account that has just named its role, as the server keeps it, and how long the server took to
    /// start without any; the server is stopped again and the folder left empty.
    /// </returns>
    public (PlayerInfo Record, TimeSpan Started) ModelRecord()
    {
        var since = Stopwatch.GetTimestamp();
        var port = Start();
        var started = Stopwatch.GetElapsedTime(since);
        using (var rig = Rig.Of(this, port))
        {
            rig.SignIn("Model");
        }

        Kill();
        var file = Directory.GetFiles(folder, "*.player").Single();
        var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]);
        File.Delete(file);
        return (record, started);
    }

    /// <summary>Writes records as the server keeps them, each made from the model by the shaper, under the key.</summary>
    public static void WriteAccounts(string folder, PlayerInfo model, int count, Action<PlayerInfo, int> shape)
    {
        Parallel.For(0, count, i =>
        {
            var record = model.Clone();
            shape(record, i);
            var digest = HMACSHA256.HashData(
                Encoding.UTF8.GetBytes(Key),
                Encoding.UTF8.GetBytes(record.AccountInfo.Account)
            );
            byte[] body = [.. digest, .. record.ToByteArray()];
            File.WriteAllBytes(
                Path.Combine(folder, $"{record.AccountInfo.Uid}.player"),
                [.. SHA256.HashData(body), .. body]
            );
        });
    }

    private Process Running => mProcess ?? throw new InvalidOperationException("The server is not running.");
}
