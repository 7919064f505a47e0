/*
 * Holds the bubble's rectangle, text, background and animator, which ViewGuideTips shows, fills
 * and moves.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideTips"/>.</summary>
public sealed class ScriptGuideTips : ScriptViewBase
{
    public required RectTransform bgRect;
    public required Text content;
    public required Image imageRectBg;
    public required Animator animOpenAndClose;
}
