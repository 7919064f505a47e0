/*
 * Writes a version text into its label when told to; Init must run before other code can find it
 * through Instance.
 */
namespace Kelm.Game;

/// <summary>Shows the running version.</summary>
public sealed class VersionShow : TextOverlay
{
    public static VersionShow? Instance { get; private set; }

    public void Init() => Instance = this;

    public void UpdateVersion() => SetVersion(VersionMgr.Instance.GetVersionString());

    public void SetVersion(string version) => Label.Value = version;
}
