namespace Kelm.Game;

/// <summary>The controls of a message list and the input below it.</summary>
public sealed class ScriptChatContent : ScriptBase
{
    public required CustomScrollView scrollRect;
    public required InputField inputField;
    public required Button btnFace;
    public required Button btnSend;
    public required Button btnUnread;
    public required Text unreadText;
    public required RectTransform faceRect;
    public required RectTransform contentRect;
    public required RectTransform faceContent;
}
