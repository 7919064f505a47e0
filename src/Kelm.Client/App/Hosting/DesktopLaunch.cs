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

    /// <summary>
    /// Finds the server again when the game starts over, as signing in again after a lost connection does: the host's own
    /// server may have gone meanwhile, and then starts anew. Null when the host names a server that it does not run.
    /// </summary>
    public Func<Task<string>>? FindContentUrl { get; init; }

    /// <summary>
    /// Whether the server that the host runs for the game, as last found, has ended; null when the host cannot tell.
    /// </summary>
    public Func<bool>? HasServerEnded { get; init; }

    /// <summary>
    /// Tells the host that the server that it runs for the game has stopped answering. The host ends it before the next
    /// find when it can; it gives what the player is told of it in place of the game's own words, or null.
    /// </summary>
    public Func<string?>? ServerSilent { get; init; }

    /// <summary>Leaves the sign-in unanswered and offers practice.</summary>
    public bool IsOffline { get; init; }
    public INetwork Network { get; init; } = new UdpNetwork();

    /// <summary>
    /// Runs the frames of a load unpaced and draws them at the frame rate (<see cref="LoadingPace"/>): for a window that
    /// paces its frames by the frame rate, not for a host that chooses the frames to draw itself.
    /// </summary>
    public bool PacesLoading { get; init; }

    /// <summary>Shows this in place of the game, and quits once it is read: the game cannot run, for this reason.</summary>
    /// <remarks>Nothing is read from the profile or written to it.</remarks>
    public string? Notice { get; init; }

    /// <summary>What a second copy of the game on a profile folder that one uses already says.</summary>
    public static string ProfileInUse(string profile) =>
        $"Kelm is already running with the profile folder {profile}. Close it first, or start this one with "
        + "--profile and another folder.";

    /// <summary>What the game says when it cannot even hold its profile folder.</summary>
    public static string ProfileUnwritable(string profile) =>
        $"Kelm cannot write to the profile folder {profile}, so it cannot keep your account and saves there. Make "
        + "it writable, or start Kelm with --profile and another folder.";

    /// <summary>Puts the game into the engine's current host; it starts with the next frame.</summary>
    public void Start()
    {
        if (Notice is { } notice)
        {
            StartScene.CreateRoot().AddComponent<HostNotice>().Text = notice;
            return;
        }
        Application.PersistentDataPath = PerfOutput.Folder = Profile;
        Utils.Clock = Time.Provider;
        ConnClient.Network = Network;
        ConfigMgr.Instance.RestoreDefaults();
        ConfigMgr.Instance.Entrance = ContentUrl;
        ConfigMgr.Instance.FindEntrance = FindContentUrl;
        ConfigMgr.Instance.HasEntranceEnded = HasServerEnded;
        ConfigMgr.Instance.TellEntranceSilent = ServerSilent;
        // A channel of an earlier run in this process would think the new SDK started.
        ChannelMgr.Instance.Release();
        TXInternal.Install(new DesktopSdk(Profile) { IsOffline = IsOffline });
        StartScene.Create();
        Main.Instance.SceneObject.AddComponent<KeyboardControls>();
        Main.Instance.SceneObject.AddComponent<EscapeKey>();
        Main.Instance.SceneObject.AddComponent<AutoSave>();
        if (PacesLoading)
        {
            Main.Instance.SceneObject.AddComponent<LoadingPace>();
        }
        if (IsOffline)
        {
            Main.Instance.SceneObject.AddComponent<OfflineEntrance>();
        }
    }
}
