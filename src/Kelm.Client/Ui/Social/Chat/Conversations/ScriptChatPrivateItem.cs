/*
 * Holds the controls that ChatPrivateItem fills: the portrait, rank, gender and nickname are set
 * in Init, while the unread count, the last message with its time, and the three presence marks
 * are also refreshed later.
 */
namespace Kelm.Game;

/// <summary>The controls of a conversation's row.</summary>
public sealed class ScriptChatPrivateItem : ScriptBase
{
    public required Button btnBg;
    public required RectTransform rectUnreadMsgNode;
    public required Text textUnreadMsg;
    public required Image imgPortrait;
    public required RectTransform rectStatusOnline;
    public required RectTransform rectStatusBusy;
    public required RectTransform rectStatusOffline;
    public required Image imgGenderMale;
    public required Image imgGenderFemale;
    public required Image imgGenderSecret;
    public required Image imgRankIcon;
    public required Text textNickname;
    public required Text textRecentMsg;
    public required Text textRecentMsgTime;
}
