namespace Kelm.Game;

/// <summary>The one message of a game that cannot run, in the launcher's dialog; confirming it quits.</summary>
internal sealed class HostNotice : Behaviour
{
    public string Text { get; set; } = "";

    protected override void OnFirstFrame()
    {
        Launcher.Instance.Init();
        if (Launcher.Instance.UI.CreateMessageBox(Text, Application.Quit, autoClose: true) is null)
        {
            Application.Quit();
        }
    }

    protected override void OnDestroyed() => Launcher.Instance.Release();
}
