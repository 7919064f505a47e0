namespace Kelm.Game;

/// <summary>Stands in where methods cannot be replaced: it notes the files that it is given, and runs nothing.</summary>
public sealed class RecordingPatchInterpreter : IPatchInterpreter
{
    private Action<string>? mLog;

    public List<string> Loaded { get; } = [];

    public void SetInfoLog(Action<string> log) => mLog = log;

    public void Load(string path)
    {
        Loaded.Add(path);
        mLog?.Invoke($"This platform does not run patches: {path}");
    }
}
