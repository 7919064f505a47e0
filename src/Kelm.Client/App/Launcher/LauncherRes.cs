namespace Kelm.Game;

/// <summary>The bundle of the launcher's two screens.</summary>
public sealed class LauncherRes() : StandaloneRes(sLauncherBundlePath)
{
    public const string sLauncherBundlePath = "res/launcher/launcher.ab";

    /// <summary>
    /// Readies on the calling thread what the first frame's making of the launcher's screen would do first, while the
    /// main thread opens the window.
    /// </summary>
    public static void ReadyAhead() =>
        Bundle.ReadyAhead(
            LauncherUtil.GetResourceFullPath(isStreaming: true, sLauncherBundlePath),
            Path.GetFileName(ViewGameInit.mResourcePath)
        );

    /// <summary>Makes a screen and gives its binding; a failure is logged.</summary>
    public TScript? CreateScreen<TScript>(string path, Transform? parent)
        where TScript : Component
    {
        if (GetPrefabInstance(path, parent) is not { } screen)
        {
            SLogger.Error($"instantiate {Path.GetFileNameWithoutExtension(path)} failed.");
            return null;
        }
        if (screen.GetComponent<TScript>() is { } script)
        {
            return script;
        }

        SLogger.Error($"get component {typeof(TScript).Name} failed.");
        screen.Destroy();
        return null;
    }
}
