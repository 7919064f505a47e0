using ProtoComm;

namespace Kelm.Game;

/// <summary>The time above a message that follows a pause.</summary>
public sealed class ChatTimeItem : ItemBase<ScriptChatNoticeItem>, IChatItem
{
    public ChatMsgInfo? ChatInfo => null;

    public void Init(string time) => mScript.content.Value = time;
}
