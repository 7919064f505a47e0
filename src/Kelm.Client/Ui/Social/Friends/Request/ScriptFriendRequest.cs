namespace Kelm.Game;

/// <summary>The controls of the friend request dialog.</summary>
public sealed class ScriptFriendRequest : ScriptViewBase
{
    public required Text textFriendName;
    public required InputField input;
    public required Button btnSend;
    public required Button btnClose;
}
