/*
 * Holds the picker's buttons and the two text colours, which are not required members and keep
 * their default unless they are set.
 */
namespace Kelm.Game;

/// <summary>The controls of the channel picker.</summary>
public sealed class ScriptChatChangeChannelPanel : ScriptBase
{
    public required Button btnClose;
    public required ChatChannelBtn btnLanguage;
    public required ChatChannelBtn btnInviteTeam;
    public required ChatChannelBtn btnTeam;
    public required ChatChannelBtn btnPrivate;
    public required ChatChannelBtn btnLeague;
    public Color selectTextColor;
    public Color unSelectTextColor;
}
