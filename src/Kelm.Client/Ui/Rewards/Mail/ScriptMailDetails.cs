/*
 * Has two layouts for one mail's text, with and without attachments; ViewMailDetails fills both
 * texts and shows one.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewMailDetails"/>.</summary>
public sealed class ScriptMailDetails : ScriptViewBase
{
    public required Text textTitle;
    public required ScrollRect svContent;
    public required ScrollRect svPlainContent;
    public required Text textAwardContent;
    public required Text textNoAwardContent;
    public required Button btnClose;
    public required Button btnOk;
    /// <summary>
    /// Takes turns with btnOk: this one shows only while there is something to claim.
    /// </summary>
    public required Button btnGet;
    public required Text textJumpToWeb;
    public required Button btnJumpToWeb;
    public required RectTransform rectAwardNode;
    public required RectTransform rectNoAwardNode;
    public required ScrollRect svAward;
    public required RectTransform rectAwardContent;
}
