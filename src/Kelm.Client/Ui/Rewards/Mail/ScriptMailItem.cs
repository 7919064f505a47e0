/*
 * Holds paired controls for the read and the unread look, which MailItem switches together so that
 * one set shows at a time.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="MailItem"/>.</summary>
public sealed class ScriptMailItem : ScriptBase
{
    public required Button btnBg;
    public required RectTransform rectReadBg;
    /// <summary>
    /// This and rectUnreadBg2 alternate by the row's index.
    /// </summary>
    public required RectTransform rectUnreadBg1;
    public required RectTransform rectUnreadBg2;
    public required Text textTitle;
    public required RectTransform rectSenderNode;
    public required Text textSenderName;
    public required Text textSendTime;
    /// <summary>
    /// Shown only for an unread mail with attachments.
    /// </summary>
    public required RectTransform rectAwardLogo;
    public required RectTransform rectUnreadLogo;
    public required SceneObject objGrayhead;
    public required SceneObject objNormalhead;
    public required SceneObject objGraySenderNameBg;
    public required SceneObject objNormalSenderNameBg;
    public Color TitleGrayColor = Color.FromRgb(0x8C8D94);
    public Color TitleNormalColor = Color.FromRgb(0x3C3C4B);
    public Color TimeGrayColor = Color.FromRgb(0xA1A1AB);
    public Color TimeNormalColor = Color.FromRgb(0x71758B);
}
