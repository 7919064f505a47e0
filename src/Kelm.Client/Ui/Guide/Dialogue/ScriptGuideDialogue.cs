/*
 * Holds the text box, the next and skip buttons, a portrait for either side and the animator that
 * ViewGuideDialogue drives.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideDialogue"/>.</summary>
public sealed class ScriptGuideDialogue : ScriptViewBase
{
    public required RectTransform mainRect;
    public required Text dialogContent;
    public required Button btnNext;
    public required Button btnSkip;
    public required Image imgRoleBgLeft;
    public required Image imgRoleBgRight;
    public required Text textName;
    public required Animator animOpen;
}
