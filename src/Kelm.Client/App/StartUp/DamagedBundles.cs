namespace Kelm.Game;

/// <summary>
/// Tells the player, once a run, of the first bundle that is there but does not read whole: by its name, and with
/// what mends it. The settings' repair mends a downloaded one; a packaged one needs the game installed again.
/// </summary>
public sealed class DamagedBundles : Singleton<DamagedBundles>
{
    // In plain text, because the language tables may be the damaged file.
    private const string PackagedText = "The game's file {0} is damaged. Please install the game again.";
    private const string DownloadedText =
        "The downloaded file {0} is damaged. Repair deletes the downloaded updates and restarts the game. "
        + "Your progress is safe.";
    private const string RepairText = "Repair";

    /// <summary>The full path of the first damaged bundle of this run, or null.</summary>
    public string? First { get; private set; }

    /// <summary>Starts a run afresh.</summary>
    public void Init()
    {
        Release();
        Bundle.Damaged += OnDamaged;
    }

    public void Release()
    {
        Bundle.Damaged -= OnDamaged;
        First = null;
    }

    /// <summary>False when there is no damaged bundle to tell of.</summary>
    public bool Tell(LauncherUI launcher)
    {
        if (First is not { } path)
        {
            return false;
        }
        launcher.CreateMessageBox(Describe(path), Mend(path), autoClose: true);
        return true;
    }

    private void OnDamaged(string path)
    {
        if (First is not null)
        {
            return;
        }
        First = path;
        // Until the game has left the launcher, start-up stops and tells of it there.
        if (Launcher.Instance.UI.UILayer is null)
        {
            UIUtils.CreateSingleConfirmUI(
                LanMgr.Instance.GetText("common_tips_title"),
                Describe(path),
                Mend(path),
                IsDownloaded(path) ? RepairText : null
            );
        }
    }

    private static string Describe(string path) =>
        IsDownloaded(path)
            ? string.Format(DownloadedText, Path.GetRelativePath(PathUtils.GetPersistAssetsRoot(), path))
            : string.Format(PackagedText, Path.GetRelativePath(Application.PackagedDataPath, path));

    private static Action Mend(string path) =>
        IsDownloaded(path)
            ? () =>
            {
                GameUpdateMgr.Instance.ClearAllPersistAssets();
                Game.Instance.RestartGame();
            }
            : Game.Instance.QuitGame;

    private static bool IsDownloaded(string path) =>
        !Path.GetRelativePath(PathUtils.GetPersistAssetsRoot(), path).StartsWith("..", StringComparison.Ordinal);
}
