/*
 * Makes the launcher's screens from its bundle and places them under the scene's TopLayer. Init
 * has to find that layer before a screen is opened, and the bundle behind res must be open by
 * then. The progress screen is held here until CloseGameInitView, while a dialog is handed to the
 * caller, who gets null if it could not be made.
 */
namespace Kelm.Game;

/// <summary>Opens the launcher's progress screen and its dialogs.</summary>
public sealed class LauncherUI(LauncherRes res, LauncherLan lan)
{
    private ViewGameInit? mGameInitView;

    public Transform? UILayer { get; private set; }

    public bool Init()
    {
        UILayer = Scene.Find("TopLayer")?.Transform;
        if (UILayer is null)
        {
            SLogger.Error("can not find TopLayer");
        }

        return UILayer is not null;
    }

    /// <summary>
    /// Forgets the layer only; an open progress screen is ended by CloseGameInitView.
    /// </summary>
    public void Release() => UILayer = null;

    public void OpenGameInitView()
    {
        if (res.CreateScreen<ScriptGameInit>(ViewGameInit.mResourcePath, UILayer) is { } script)
        {
            mGameInitView = new(script);
        }
    }

    public void CloseGameInitView()
    {
        // Releasing the view also ends its subscription to screen size changes, which would
        // otherwise still call it.
        mGameInitView?.Release();
        mGameInitView = null;
    }

    /// <summary>Shows the text of a key, with no progress.</summary>
    public void UpdateGameInitView(string id) => mGameInitView?.UpdateContent(lan.GetText(id));

    /// <summary>
    /// Does nothing while no screen is open. With cur 3 and total 4 it shows 75%; a total of 0
    /// leaves the screen as it was.
    /// </summary>
    public void UpdateGameInitView(string content, int cur, int total) =>
        mGameInitView?.UpdateContent(content, cur, total);

    public ViewLauncherConfirm? CreateConfirm(string content, Action? onConfirm, Action? onCancel, bool autoClose) =>
        CreateDialog(content, onConfirm, onCancel, enableCancel: true, autoClose);

    public ViewLauncherConfirm? CreateMessageBox(string content, Action? onConfirm, bool autoClose) =>
        CreateDialog(content, onConfirm, null, enableCancel: false, autoClose);

    private ViewLauncherConfirm? CreateDialog(
        string content,
        Action? onConfirm,
        Action? onCancel,
        bool enableCancel,
        bool autoClose
    )
    {
        if (res.CreateScreen<ScriptLauncherConfirm>(ViewLauncherConfirm.mResourcePath, UILayer) is not { } script)
        {
            return null;
        }

        var dialog = new ViewLauncherConfirm(script, lan, autoClose);
        // Init takes the cancel action before the confirm action, the reverse of this method's
        // order; both have the same type, so the compiler would not notice a swap.
        dialog.Init(content, onCancel, onConfirm, enableCancel);
        return dialog;
    }
}
