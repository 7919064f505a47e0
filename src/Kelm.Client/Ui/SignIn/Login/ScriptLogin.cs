namespace Kelm.Game;

/// <summary>The controls of the title screen.</summary>
public sealed class ScriptLogin : ScriptViewBase
{
    public required Button btnSingleGame;
    public required Button btnLogin;
    public required Button btnAnnouncement;
    public required RectTransform rectLoginMask;

    /// <summary>How long a step of signing in may block the screen.</summary>
    public float loginMaskSeconds = 5;
}
