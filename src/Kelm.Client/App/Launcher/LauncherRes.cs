namespace Kelm.Game;

/// <summary>The bundle of the launcher's two screens.</summary>
public sealed class LauncherRes() : StandaloneRes(sLauncherBundlePath)
{
    public const string sLauncherBundlePath = "res/launcher/launcher.ab";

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
