namespace Kelm.Game;

/// <summary>The template of the quick chat button and its list.</summary>
public sealed class ScriptBattleQuickChat : ScriptViewBase
{
    public required RectTransform rectChat;
    public required Button btnOpen;
    public required Button btnClose;
    public required RectTransform content;
    public required ScrollRect scrollRect;

    /// <summary>Covers the open button and takes its touches, which is all that enforces the cooldown.</summary>
    public required Image maskImage;

    /// <summary>How many messages fit without scrolling.</summary>
    public int SinglePageItemCount;
}
