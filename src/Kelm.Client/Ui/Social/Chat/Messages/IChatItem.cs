using ProtoComm;

namespace Kelm.Game;

/// <summary>A row of the message list.</summary>
public interface IChatItem
{
    /// <summary>The chat system's own object; none for a separator.</summary>
    ChatMsgInfo? ChatInfo { get; }

    /// <summary>By identity: two messages may well be equal.</summary>
    bool IsEqualChatInfo(ChatMsgInfo chatInfo) => ReferenceEquals(ChatInfo, chatInfo);

    long GetChatTimeStamp() => ChatInfo?.Timestamp ?? 0;

    RectTransform GetRect();

    void Release();
}
