using System.Reflection;
using System.Runtime.Loader;
using Microsoft.Win32.SafeHandles;

namespace Kelm.LocalServer;

/// <summary>
/// The simulation loaded a second time, in an assembly context of its own, so that its process-wide managers belong to
/// the replays alone, whatever battle the process plays itself. Only framework types cross between the two.
/// </summary>
internal sealed class ReplayContext : AssemblyLoadContext
{
    private const string ReplayType = "Kelm.Battle.BattleReplay";

    // What holds the simulation's state. The rest is shared with the process: protocol buffers, and the messages and
    // tables generated from the schema, which hold no state, so that their code, descriptors and parsers are made once
    // and not again by every replay that starts.
    private static readonly string[] Isolated = ["Kelm.Battle", "Kelm.Data", "Kelm.Foundation"];

    // Beside the program, what the build compiled ahead of time of the isolated assemblies.
    private const string CompiledFolder = "replays";

    // The names by which a process reaches the files that it holds open.
    private const string OpenFiles = "/proc/self/fd";

    private readonly string mFolder = Path.GetDirectoryName(typeof(ReplayContext).Assembly.Location) ?? "";
    private readonly Type mReplay;

    // Held open for as long as the context lives, as it loads them by their open files' names.
    private readonly List<SafeFileHandle> mCompiled = [];

    public ReplayContext()
        : base("Battle replays")
    {
        mReplay = LoadFromAssemblyName(new AssemblyName(Isolated[0])).GetType(ReplayType, throwOnError: true)!;
    }

    /// <summary>Loads the tables, maps and formulas that every replay plays on.</summary>
    public void Load(Func<string, byte[]?> files, Action<string> log) =>
        Method("Load").CreateDelegate<Action<Func<string, byte[]?>, Action<string>>>()(files, log);

    /// <summary>Starts the replay of a match, an encoded <see cref="MatchInfo"/>.</summary>
    /// <exception cref="InvalidDataException">The match cannot be played.</exception>
    public Replay Start(byte[] match)
    {
        object replay;
        try
        {
            replay = Activator.CreateInstance(mReplay, [match])!;
        }
        catch (TargetInvocationException error) when (error.InnerException is { } cause)
        {
            throw new InvalidDataException(cause.Message, cause);
        }

        return new Replay(
            (IDisposable)replay,
            Method("Step").CreateDelegate<Func<byte[], (int, uint)?>>(replay),
            Method("get_Outcome").CreateDelegate<Func<byte[]?>>(replay)
        );
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (!Isolated.Contains(name.Name))
        {
            return null;
        }

        // The build compiles the simulation ahead of time for the replays. The runtime runs a file's compiled code in
        // one context only, and compiles it again for every other that loads the file by the same name, so each
        // context opens the file and loads it by the name of its own open file.
        var compiled = Path.Combine(mFolder, CompiledFolder, name.Name + ".dll");
        if (File.Exists(compiled) && Directory.Exists(OpenFiles))
        {
            var file = File.OpenHandle(compiled);
            mCompiled.Add(file);
            return LoadFromAssemblyPath($"{OpenFiles}/{file.DangerousGetHandle()}");
        }

        var path = Path.Combine(mFolder, name.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }

    private MethodInfo Method(string name) =>
        mReplay.GetMethod(name) ?? throw new MissingMethodException(ReplayType, name);

    /// <summary>One battle being replayed: its frames go in encoded; its hashes and result come out.</summary>
    public sealed record Replay(IDisposable Battle, Func<byte[], (int Frame, uint Hash)?> Step, Func<byte[]?> Outcome)
        : IDisposable
    {
        public void Dispose() => Battle.Dispose();
    }
}
