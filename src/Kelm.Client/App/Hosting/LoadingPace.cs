namespace Kelm.Game;

/// <summary>
/// Runs the frames of a load one after the other without waiting, and draws only as many of them as the player's frame
/// rate asks for, and no more than take a quarter of the time. The tables load a step a frame and a battle's assets a
/// few a frame, where drawing a frame costs a software renderer several times the step, so a start or a rejoin waited
/// for frames rather than for its work. A sign-in's answers are taken the same way, each as it comes rather than in the
/// frame after the one it came in.
/// </summary>
/// <remarks>
/// For a host that paces its frames by <see cref="Application.TargetFrameRate"/> and shows the last drawn picture
/// until the next; a host that chooses which frames to draw itself does without it.
/// </remarks>
public sealed class LoadingPace : Behaviour
{
    /// <summary>A frame a millisecond at most, so that a sign-in that waits on an answer looks for it that often.</summary>
    internal const int UnpacedRate = 1000;

    /// <summary>
    /// So many frames a second that none waits for the next: a load that takes a step a frame goes on as soon as one
    /// ends. A step of the tables takes a third of a millisecond, where a window that waits a millisecond between frames
    /// waits a little longer, so that it spent most of the tables' frames waiting.
    /// </summary>
    internal const int SteppingRate = 100_000;

    // A drawn frame may take this many times its cost before the next is drawn: three quarters of the time go to the
    // load. Where others' programs keep every processor busy, a drawn frame costs the most: each of a software renderer's
    // threads waits its turn on a processor before the picture is done, and the load waits with them.
    private const float DrawnShare = 4;

    // The player's frame rate, kept while the load runs unpaced; 0 when it does not.
    private static int sPlayerRate;
    private static float sLastDrawn;
    private static float sFrameStart;
    private static float sDrawnCost;
    private static float sUncounted;

    /// <summary>Whether some load is taking a step each frame, or the sign-in's next step waits on an answer.</summary>
    private static bool HasLoadUnderWay => IsTakingSteps || LoginSystem.Instance.IsSigningIn;

    // The frames from the configuration to the login state, and the lobby's load from its start (the frames that let
    // its loading screen appear, before it asks for any asset), waited for the player's frame rate where nothing else
    // was loading, on the way to the lobby.
    private static bool IsTakingSteps =>
        IsLoadingTables
        || !ResMgr.Instance.IsIdle
        || BattleSystem.Instance.IsQuickExe
        || GameUpdateMgr.Instance.IsMakingCore
        || LobbyResLoader.Instance.IsLoading;

    private static int OwnRate => IsTakingSteps ? SteppingRate : UnpacedRate;

    // Damaged files end the table load where it stands, and leave nothing to hurry. A store not yet made has begun no
    // load, and is not made here: making it finds every table of its catalogue, work that the first frames need not do.
    private static bool IsLoadingTables =>
        Table.IsMade && Table.Instance.CurCount is > 0 and < Table.TableCount && DamagedBundles.Instance.First is null;

    /// <summary>
    /// The seconds that a frame counter should count this frame as: the time since the last drawn frame when this one
    /// is drawn, or null for a frame of a load that is not drawn, so that the counter shows the frames that the player
    /// sees.
    /// </summary>
    public static float? CountedSeconds(float frameSeconds)
    {
        sUncounted += frameSeconds;
        if (sPlayerRate != 0 && !Graphics.Enabled)
        {
            return null;
        }

        var seconds = sUncounted;
        sUncounted = 0;
        return seconds;
    }

    protected override void OnCreated()
    {
        FrameLoop.Subscribe(FramePhase.Begin, Pace);
        FrameLoop.Subscribe(FramePhase.Layout, HoldPicture);
    }

    protected override void OnDestroyed()
    {
        FrameLoop.Unsubscribe(FramePhase.Begin, Pace);
        FrameLoop.Unsubscribe(FramePhase.Layout, HoldPicture);
        Settle();
    }

    // A load or a sign-in that begins during a frame goes on at once in the next, which draws what this one would have:
    // the first picture of a screen costs a software renderer the most, and what the load waits for would wait for it.
    private static void HoldPicture()
    {
        // A rate set during a frame of a load, as the configuration's is, is the player's; the host would wait for it
        // before the next frame began.
        if (sPlayerRate != 0 && HasLoadUnderWay && Application.TargetFrameRate is not (UnpacedRate or SteppingRate))
        {
            sPlayerRate = Application.TargetFrameRate;
            Application.TargetFrameRate = OwnRate;
            return;
        }

        if (sPlayerRate != 0 || !Graphics.Enabled || !HasLoadUnderWay)
        {
            return;
        }

        sPlayerRate = Application.TargetFrameRate;
        Application.TargetFrameRate = OwnRate;
        Graphics.Enabled = false;
    }

    private static void Pace()
    {
        if (!HasLoadUnderWay)
        {
            Settle();
            return;
        }

        var now = Time.RealSinceStart;
        // Whoever sets a frame rate meanwhile sets the player's.
        if (Application.TargetFrameRate is not (UnpacedRate or SteppingRate))
        {
            sPlayerRate = Application.TargetFrameRate;
        }
        else if (Graphics.Enabled)
        {
            // The frame that has just ended was drawn: from its start to now is what drawing one costs, work and all.
            sDrawnCost = now - sFrameStart;
        }

        Application.TargetFrameRate = OwnRate;

        sFrameStart = now;
        Graphics.Enabled = now - sLastDrawn >= Math.Max(1f / sPlayerRate, DrawnShare * sDrawnCost);
        if (Graphics.Enabled)
        {
            sLastDrawn = now;
        }
    }

    private static void Settle()
    {
        sLastDrawn = Time.RealSinceStart;
        sDrawnCost = 0;
        if (sPlayerRate == 0)
        {
            return;
        }

        Application.TargetFrameRate = sPlayerRate;
        Graphics.Enabled = true;
        sPlayerRate = 0;
    }
}
