using Kelm.Performance;
using Kelm.Sdk;
using Kelm.Transport;

namespace Kelm.Game;

/// <summary>How a desktop host runs the game.</summary>
/// <param name="Profile">The folder of the saves and the account.</param>
/// <param name="ContentUrl">The content server; the game shows the launcher while the host is still starting it.</param>
public sealed record DesktopLaunch(string Profile, Task<string> ContentUrl)
{
    public DesktopLaunch(string profile, string contentUrl)
        : this(profile, Task.FromResult(contentUrl)) { }

    /// <summary>Leaves the sign-in unanswered and offers practice.</summary>
    public bool IsOffline { get; init; }
    public INetwork Network { get; init; } = new UdpNetwork();

    /// <summary>Puts the game into the engine's current host; it starts with the next frame.</summary>
    public void Start()
    {
        Application.PersistentDataPath = PerfOutput.Folder = Profile;
        Utils.Clock = Time.Provider;
        ConnClient.Network = Network;
        ConfigMgr.Instance.RestoreDefaults();
        ConfigMgr.Instance.Entrance = ContentUrl;
        // A channel of an earlier run in this process would think the new SDK started.
        ChannelMgr.Instance.Release();
        TXInternal.Install(new DesktopSdk(Profile) { IsOffline = IsOffline });
        StartScene.Create();
        Main.Instance.SceneObject.AddComponent<KeyboardControls>();
        Main.Instance.SceneObject.AddComponent<EscapeKey>();
        Main.Instance.SceneObject.AddComponent<AutoSave>();
        if (IsOffline)
            Main.Instance.SceneObject.AddComponent<OfflineEntrance>();
    }
}
