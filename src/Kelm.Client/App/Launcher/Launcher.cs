namespace Kelm.Game;

/// <summary>The little that can be shown before the resources, the languages and the UI framework are there.</summary>
public sealed class Launcher : Singleton<Launcher>
{
    public Launcher() => UI = new(Res, Lan);

    public LauncherRes Res { get; } = new();
    public LauncherLan Lan { get; } = new();
    public LauncherUI UI { get; }

    /// <summary>The launcher always runs on the packaged files, which no update can have damaged.</summary>
    public void Init()
    {
        Res.Init(isStreaming: true);
        UI.Init();
        Lan.Init();
    }

    public void Release()
    {
        Lan.Release();
        UI.Release();
        Res.Release();
    }
}
