using ProtoComm;

namespace Kelm.Game;

/// <summary>Says who joined or left the team.</summary>
public sealed class ChatTeamInfoItem : ItemBase<ScriptChatNoticeItem>, IChatItem
{
    public ChatMsgInfo? ChatInfo { get; private set; }

    public void Init(ChatMsgInfo notice) => (ChatInfo, mScript.content.Value) = (notice, notice.ChatContent);
}
