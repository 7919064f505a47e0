namespace Kelm.Game;

/// <summary>
/// The one message of a game that cannot run, in the launcher's dialog: confirming it quits, and so does the time it
/// gives, which its button counts down.
/// </summary>
internal sealed class HostNotice : Behaviour
{
    /// <summary>Long enough to read the message twice; a window that waited for a press would stand until someone came.</summary>
    public const int Seconds = 15;

    private ViewLauncherConfirm? mDialog;
    private float mLeft = Seconds;

    public string Text { get; set; } = "";

    protected override void OnFirstFrame()
    {
        Launcher.Instance.Init();
        mDialog = Launcher.Instance.UI.CreateMessageBox(Text, Application.Quit, autoClose: true);
        if (mDialog is null)
        {
            Application.Quit();
        }
    }

    protected override void OnUpdate()
    {
        if (mDialog is null)
        {
            return;
        }

        mLeft -= Time.Delta;
        if (mLeft <= 0)
        {
            Application.Quit();
            return;
        }
        mDialog.CountDown((int)MathF.Ceiling(mLeft));
    }

    protected override void OnDestroyed() => Launcher.Instance.Release();
}
