using Kelm.Transport;

namespace Kelm.Game;

/// <summary>
/// Keeps the lost connection's dialog up while a connection is lost, for good or only held up, and takes it down by
/// itself once every connection that was only held up works again, so that the player goes on where they were. What
/// it shows is each session's <see cref="ConnectionJudge"/>'s verdict.
/// </summary>
public static class ConnectionNotice
{
    // The connections that are held up, by session, with why and what the host said of its server.
    private static readonly Dictionary<ESessionType, (DisconnectReason Reason, string? Note)> sHeldUp = [];

    // Whether a connection has ended for good since the game started: its dialog is its owner's to keep up.
    private static bool sHasEnded;

    // Whether the dialog that shows was opened for a connection that is only held up.
    private static bool sIsShownForHold;

    /// <summary>Whether the player has been told that a connection is held up, and it still is.</summary>
    public static bool IsHeldUp(ESessionType session) => sHeldUp.ContainsKey(session);

    /// <summary>Tells the player that a connection does not work now, while it is still tried.</summary>
    public static void HoldUp(ESessionType session, DisconnectReason reason, string? note = null)
    {
        if (sHeldUp.TryAdd(session, (reason, note)))
        {
            SLogger.Warning($"The {session} connection is held up ({reason}); it is still tried.");
        }
    }

    /// <summary>The connection works again.</summary>
    public static void Resume(ESessionType session)
    {
        if (sHeldUp.Remove(session))
        {
            SLogger.Info($"The {session} connection works again.");
        }
    }

    /// <summary>Tells the player that a connection has ended for good, in place of any word that it is held up.</summary>
    public static void End(DisconnectReason? reason, string? note = null)
    {
        if (!sHasEnded)
        {
            SLogger.Warning(
                $"A connection has ended for good ({reason ?? DisconnectReason.Self}); the player is told."
            );
        }

        sHasEnded = true;
        if (sIsShownForHold && UIMgr.Instance.IsShowing(EViewType.ViewNetConnectDialog))
        {
            EventMgr.Instance.Dispatch(EEventType.CloseNetConnectDialog);
        }

        sIsShownForHold = false;
        if (!UIMgr.Instance.IsShowing(EViewType.ViewNetConnectDialog))
        {
            EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog, note, (int)(reason ?? DisconnectReason.Self));
        }
    }

    /// <summary>Once a frame, after the sessions: the dialog stays up while a connection is held up, and no longer.</summary>
    public static void Update()
    {
        if (sHasEnded)
        {
            return;
        }

        var isShowing = UIMgr.Instance.IsShowing(EViewType.ViewNetConnectDialog);
        if (sHeldUp.Count > 0)
        {
            // Kept up: the way out of a battle closes every screen.
            if (!isShowing)
            {
                var (reason, note) = sHeldUp.Values.First();
                EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog, note, (int)reason);
                sIsShownForHold = true;
            }

            return;
        }

        if (sIsShownForHold && isShowing)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseNetConnectDialog);
        }

        sIsShownForHold = false;
    }

    /// <summary>Forgets every word told, as the game starts over with new connections.</summary>
    public static void Reset()
    {
        sHeldUp.Clear();
        (sHasEnded, sIsShownForHold) = (false, false);
    }
}
