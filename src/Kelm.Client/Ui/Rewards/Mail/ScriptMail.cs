/*
 * Holds the controls of two tabs, of which ViewMail shows one at a time.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewMail"/>.</summary>
public sealed class ScriptMail : ScriptViewBase
{
    public required Button btnClose;
    public required Toggle togglePersonal;
    public required Toggle toggleLeague;
    public required RectTransform rectPersonalRedPoint;
    public required Text textPersonalRedPointNum;
    public required RectTransform rectPersonalNode;
    public required RectTransform rectPersonalMailsNode;
    /// <summary>
    /// Takes the place of rectPersonalMailsNode when the mailbox has no mail.
    /// </summary>
    public required RectTransform rectNoPersonalMailsNode;
    public required RectTransform rectMailContent;
    public required RectTransform rectLeagueNode;
    public required Text textPresonal;
    public required Text textLeague;

    /// <summary>Of the chosen tab's label.</summary>
    public Color BlackColor = Color.FromRgb(0x595A72);
    /// <summary>
    /// Of the other tab's label; ShowTab swaps the two colours on each change.
    /// </summary>
    public Color WhiteColor = Color.FromRgb(0xEAEBFF);
}
