/*
 * Keeps the chat logs in mLogs, each under its Channel, and tells listeners of changes through
 * events. A message enters through ChatMsgNtf, which files it by ChannelOf, writes the history,
 * announces it and trims the log through RemoveChatInfo. SetReadedIndex hands the reading position
 * to a log, and the unread counts are asked from the logs. Init must run before messages come in,
 * since the limits are 0 until then and a new message would be trimmed at once.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// The player's chat: a log for each public channel and each private conversation. Where an operation takes a uid, it is
/// the peer of a private conversation and means nothing for the other channels.
/// </summary>
public sealed partial class ChatSystem : FeatureSystem
{
    private const int DefaultMaxCount = 50;
    private const int MostPrivateUnreadShown = 99;
    private const int MostPublicUnreadShown = 999;

    private readonly Dictionary<Channel, ChatLog> mLogs = [];

    /// <summary>The channels whose unread messages count.</summary>
    public IReadOnlyList<ChatType> ChatTypes { get; } =
    [ChatType.Language, ChatType.InviteTeam, ChatType.Team, ChatType.Private];

    public int LanguageMaxCount { get; private set; }
    public int TeamMaxCount { get; private set; }
    /// <summary>
    /// Serves twice: as the most messages in one conversation, through MaxCountOf, and as the limit
    /// handed to KeepConversationsWithin.
    /// </summary>
    public int PrivateMaxCount { get; private set; }

    public override void Init()
    {
        Listen(EEventType.OnChatSystemJoinTeam, _ => Events.Dispatch(EEventType.UpdateChatJoinTeam));
        Listen(EEventType.OnChatSystemLeaveTeam, OnLeaveTeam);
        Listen(EEventType.OnSendTeamMemberChangeStr, OnSendTeamMemberChangeStr);
        LanguageMaxCount = Limit(ChatOptionType.LanguageChannelMaxCout);
        TeamMaxCount = Limit(ChatOptionType.TeamChannelMaxCout);
        PrivateMaxCount = Limit(ChatOptionType.PrivateChannelMaxCout);
        LoadConversations();
    }

    public override void Release()
    {
        base.Release();
        mIsReleased = true;
        // Must come before mLogs is cleared: RemoveChatInfo looks the message up in its log, and
        // without one it returns before writing the history.
        while (mSendingChatInfos.TryDequeue(out var unanswered))
        {
            RemoveChatInfo(unanswered);
        }

        mLogs.Clear();
    }

    /// <summary>The live list, oldest first; null when nothing was ever said there.</summary>
    public IReadOnlyList<ChatMsgInfo>? GetChatInfos(ChatType chatType, ulong uid = 0)
    {
        if (chatType == ChatType.Private && uid == 0)
        {
            SLogger.Debug("GetPrivateChatInfos.uid is 0");
        }

        return mLogs.GetValueOrDefault(new(chatType, uid))?.Messages;
    }

    /// <summary>
    /// The list pattern fails on a null list as well as on an empty one, so both give null.
    /// </summary>
    public ChatMsgInfo? GetLastChatInfo(ChatType chatType, ulong uid = 0) =>
        GetChatInfos(chatType, uid) is [.., var last] ? last : null;

    /// <summary>For private chat without a uid, the sum over all conversations.</summary>
    public int GetUnreadCount(ChatType chatType, ulong uid = 0) =>
        uid == 0
            ? mLogs.Where(log => log.Key.Type == chatType).Sum(log => log.Value.UnreadCount)
            : mLogs.GetValueOrDefault(new(chatType, uid))?.UnreadCount ?? 0;

    /// <summary>
    /// Unlike GetUnreadCount, a uid of 0 is looked up as a peer here and does not give the sum over
    /// conversations.
    /// </summary>
    public int GetPrivateUnreadCount(ulong uid) =>
        mLogs.GetValueOrDefault(new(ChatType.Private, uid))?.UnreadCount ?? 0;

    /// <summary>
    /// Private chat is asked without a uid, so its conversations are all in the sum.
    /// </summary>
    public int GetAllUnreadCount() => ChatTypes.Sum(chatType => GetUnreadCount(chatType));

    public string GetUnreadCountStr(ChatType chatType, ulong uid = 0)
    {
        var count = GetUnreadCount(chatType, uid);
        var most = chatType == ChatType.Private ? MostPrivateUnreadShown : MostPublicUnreadShown;
        // The limit itself is still shown in full: 99 private messages give "99", 100 give "99+".
        return count > most ? $"{most}+" : $"{count}";
    }

    public void SetReadedIndex(ChatType chatType, int index, ulong uid = 0)
    {
        var channel = new Channel(chatType, uid);
        if (mLogs.TryGetValue(channel, out var log))
        {
            // When the log reports no change, neither the history nor the listeners are bothered.
            if (!log.ReadUpTo(index))
            {
                return;
            }

            WriteHistory(channel);
            Events.Dispatch(EEventType.UpdateChatUnreadCount);
        }
        else if (chatType != ChatType.Private)
        {
            SLogger.DebugFormat("SetReadedIndex. chatInfos is null.chatType:{0}", chatType);
        }
        else if (uid == 0)
        {
            SLogger.Debug("SetPrivateReadedIndex.uid is 0");
        }
    }

    /// <summary>Takes in a message: the server's, the player's own copy or a team notice.</summary>
    public void ChatMsgNtf(ChatMsgInfo? chatInfo)
    {
        // A player's line whose every character went past its length has nothing left to show.
        if (chatInfo is null || IsEmptyLine(chatInfo))
        {
            return;
        }

        var channel = ChannelOf(chatInfo);
        if (!mLogs.TryGetValue(channel, out var log))
        {
            // A log is made by its first message, which is why GetChatInfos can return null. Only
            // a new conversation can raise their number, so that limit is checked here and not for
            // each message.
            mLogs[channel] = log = new();
            if (channel.Type == ChatType.Private)
            {
                KeepConversationsWithin(PrivateMaxCount, channel);
            }
        }

        log.Messages.Add(chatInfo);
        // Team notices carry a SrcUid of 0 and raise no tip; lines from players do.
        if (channel.Type == ChatType.Team && chatInfo.SrcUid != 0)
        {
            Events.Dispatch(EEventType.AddTeamChatInfoTips);
        }

        WriteHistory(channel);
        Post(EEventType.AddChatInfo, chatInfo);
        // Runs after AddChatInfo went out: with a limit of 50, listeners hear of the 51st message
        // and then of the removal of the oldest. RemoveChatInfo must find the same log through
        // ChannelOf, or the loop would not end.
        while (log.Messages.Count > MaxCountOf(channel.Type))
        {
            RemoveChatInfo(log.Messages[0]);
        }

        Events.Dispatch(EEventType.UpdateChatUnreadCount);
    }

    /// <summary>Empties a public channel.</summary>
    public void ClearChatInfo(ChatType chatType)
    {
        var channel = new Channel(chatType, 0);
        if (mLogs.TryGetValue(channel, out var log))
        {
            // The copy keeps the loop valid if a listener changes the log. The messages are still
            // in the log during these events, whereas RemoveChatInfo takes its message out first.
            foreach (var message in log.Messages.ToArray())
            {
                Post(EEventType.RemoveChatInfo, message);
            }

            log.Clear();
        }
        WriteHistory(channel);
        Events.Dispatch(EEventType.UpdateChatUnreadCount);
    }

    private void RemoveChatInfo(ChatMsgInfo message)
    {
        var channel = ChannelOf(message);
        // A message that has already left its log is passed over, with no event and no history
        // written.
        if (!mLogs.TryGetValue(channel, out var log) || !log.Remove(message))
        {
            return;
        }

        WriteHistory(channel);
        Post(EEventType.RemoveChatInfo, message);
        Events.Dispatch(EEventType.UpdateChatUnreadCount);
    }

    private void OnLeaveTeam(CoreEvent e)
    {
        // Cleared first, so that listeners to UpdateChatLeaveTeam find the team log empty.
        ClearChatInfo(ChatType.Team);
        Events.Dispatch(EEventType.UpdateChatLeaveTeam);
    }

    /// <summary>
    /// SrcUid stays 0, which marks the message as a notice: IsEmptyLine lets it through even when
    /// its text is blank.
    /// </summary>
    private void OnSendTeamMemberChangeStr(CoreEvent e) =>
        ChatMsgNtf(
            new()
            {
                ChatType = (int)ChatType.Team,
                Timestamp = (long)Utils.GetUnixTimeStamp(),
                ChatContent = e.string1 ?? "",
            }
        );

    /// <summary>
    /// A channel without a limit of its own gets 0, so ChatMsgNtf announces its message and then
    /// removes it again.
    /// </summary>
    private int MaxCountOf(ChatType chatType) =>
        chatType switch
        {
            ChatType.Language => LanguageMaxCount,
            ChatType.Team => TeamMaxCount,
            ChatType.Private => PrivateMaxCount,
            _ => 0,
        };

    private static bool IsEmptyLine(ChatMsgInfo message) =>
        message.SrcUid != 0
        && (ChatType)message.ChatType is ChatType.Language or ChatType.Team or ChatType.Private
        && string.IsNullOrWhiteSpace(message.ChatContent);

    /// <summary>
    /// Both directions of a conversation meet under the peer: for player 7, a message from 7 to 9
    /// and one from 9 to 7 both go to peer 9.
    /// </summary>
    private static Channel ChannelOf(ChatMsgInfo message) =>
        new((ChatType)message.ChatType, message.SrcUid == Player.GetUID() ? message.TargetUid : message.SrcUid);

    private static void Post(EEventType type, ChatMsgInfo message) =>
        Events.Dispatch(type, message.ChatType, message.SrcUid, message);

    private static int Limit(ChatOptionType key) =>
        Option(key, Table.Instance.GetChatOptionProp(key)?.Value, DefaultMaxCount);

    /// <summary>Names one log: a public channel, or the conversation with one peer.</summary>
    private readonly record struct Channel(ChatType Type, ulong Peer)
    {
        /// <summary>
        /// Public channels drop the uid here, so that equal keys result whoever wrote the message;
        /// otherwise each sender would get a separate public log.
        /// </summary>
        public ulong Peer { get; } = Type == ChatType.Private ? Peer : 0;
    }
}
