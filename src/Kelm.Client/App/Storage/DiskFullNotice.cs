namespace Kelm.Game;

/// <summary>
/// Tells the player once, until every save has been written again, that the disk is full and that the settings wait in
/// the game for room; the saves keep trying meanwhile. A battle is not interrupted for it: the words wait for the lobby.
/// </summary>
public static class DiskFullNotice
{
    private static bool sIsDue;
    private static bool sIsTold;

    /// <summary>A save met a full disk.</summary>
    public static void Report() => sIsDue = !sIsTold;

    /// <summary>For a new run of the game, and once the disk has taken every save: a full disk later is told anew.</summary>
    public static void Forget() => (sIsDue, sIsTold) = (false, false);

    /// <summary>
    /// Called often: tells when the lobby stands with no other dialog over it. What the title saves is the game's own
    /// choice, and its sign-in may have words of its own to show.
    /// </summary>
    public static void TellWhenDue()
    {
        if (!sIsDue || !CanTell())
        {
            return;
        }

        (sIsDue, sIsTold) = (false, true);
        var texts = LanMgr.Instance;
        // Without the room kept for the last saves a quit cannot save them either, and the player must know it before.
        UIUtils.CreateSingleConfirmUI(
            texts.GetText("storage_disk_full_title"),
            texts.GetText(SpareRoom.IsAnyHeld ? "storage_disk_full_tips" : "storage_disk_full_lost_tips")
        );
    }

    /// <summary>
    /// The answer to a press of Play when a new player's account cannot be saved on this device. It tells of the full
    /// disk too, so the settings that wait with it do not say it again.
    /// </summary>
    public static void TellOfAccount()
    {
        sIsDue = false;
        var texts = LanMgr.Instance;
        UIUtils.CreateSingleConfirmUI(
            texts.GetText("login_account_not_saved_title"),
            texts.GetText("login_account_disk_full")
        );
    }

    private static bool CanTell()
    {
        var screens = UIMgr.Instance;
        return GameStateMgr.Instance.IsInState(EGameState.Main)
            && screens.IsShowing(EViewType.ViewMainInterface)
            && !screens.IsShowing(EViewType.ViewLoading)
            && !screens.IsShowing(EViewType.ViewConfirm);
    }
}
