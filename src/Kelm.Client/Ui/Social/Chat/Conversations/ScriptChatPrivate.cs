namespace Kelm.Game;

/// <summary>The controls of the list of private conversations.</summary>
public sealed class ScriptChatPrivate : ScriptViewBase
{
    public required RectTransform rectChatContent;
    public required RectTransform rectFriendNode;
    public required RectTransform rectNoFriendNode;
}
