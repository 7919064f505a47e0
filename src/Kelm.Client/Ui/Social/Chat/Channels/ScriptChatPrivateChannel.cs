/*
 * Holds the header that ChatPrivateChannel uses for both its states; btnClose and rectStatusNode
 * show only during a conversation.
 */
namespace Kelm.Game;

/// <summary>The controls of the private channel's header.</summary>
public sealed class ScriptChatPrivateChannel : ScriptBase
{
    public required Text textTitle;
    public required Button btnClose;
    public required RectTransform rectStatusNode;
    public required RectTransform rectStatusOnline;
    public required RectTransform rectStatusBusy;
    public required RectTransform rectStatusOffline;
}
