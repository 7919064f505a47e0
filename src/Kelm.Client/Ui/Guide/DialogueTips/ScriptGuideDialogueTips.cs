/*
 * Holds the text, the root that is moved and mirrored, and the animator for ViewGuideDialogueTips.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideDialogueTips"/>.</summary>
public sealed class ScriptGuideDialogueTips : ScriptViewBase
{
    public required Text textContent;
    public required RectTransform rectRoot;
    public required Animator animOpenAndClose;
}
