using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

// The device keeps every private conversation, and the team channel of the current team only.
public sealed partial class ChatSystem
{
    private bool mIsReportedCrowd;

    private static ChatInfo History => Stored<ChatInfo>(PlayerStorageInfo.ChatInfoFieldNumber);
    private static ulong? TeamId => Player.TeamSystem?.TeamInfo?.TeamId;

    /// <summary>Loads the team channel, once the server has said which team the player is in.</summary>
    public void InitLocalTeamChatInfo()
    {
        mLogs[new(ChatType.Team, 0)] = TeamId is { } team
            ? ChatLog.Load(
                History.TeamChatInfos.GetValueOrDefault(team),
                History.TeamChatReadedIndex.GetValueOrDefault(team, ChatLog.NothingRead)
            )
            : new();
        Events.Dispatch(EEventType.UpdateChatUnreadCount);
    }

    private void LoadConversations()
    {
        foreach (var (peer, stored) in History.PrivateChatInfos)
        {
            mLogs[new(ChatType.Private, peer)] = ChatLog.Load(
                stored,
                History.PrivateChatReadedIndex.GetValueOrDefault(peer, ChatLog.NothingRead)
            );
        }

        if (KeepConversationsWithin(PrivateMaxCount, keep: null) > 0)
        {
            SaveStorage();
        }
    }

    /// <summary>
    /// Forgets the conversations that were last spoken in longest ago, beyond as many as one conversation may keep
    /// lines, so that no crowd of senders grows the device's copy without end. Returns how many went.
    /// </summary>
    private int KeepConversationsWithin(int most, Channel? keep)
    {
        var conversations = mLogs.Where(log => log.Key.Type == ChatType.Private).ToList();
        var extra = conversations.Count - most;
        if (extra <= 0)
        {
            return 0;
        }

        var oldest = conversations
            .Where(log => log.Key != keep)
            .OrderBy(log => log.Value.Messages is [.., var last] ? last.Timestamp : long.MinValue)
            .Take(extra)
            .ToList();
        foreach (var (channel, log) in oldest)
        {
            mLogs.Remove(channel);
            History.PrivateChatInfos.Remove(channel.Peer);
            History.PrivateChatReadedIndex.Remove(channel.Peer);
            foreach (var message in log.Messages)
            {
                Post(EEventType.RemoveChatInfo, message);
            }
        }

        if (!mIsReportedCrowd)
        {
            mIsReportedCrowd = true;
            SLogger.WarningFormat("Private chat with over {0} players; the oldest conversations are forgotten", most);
        }

        return oldest.Count;
    }

    private void WriteHistory(Channel channel)
    {
        var log = mLogs.GetValueOrDefault(channel);
        if (channel.Type == ChatType.Private && log is not null)
        {
            History.PrivateChatInfos[channel.Peer] = log.ToStored();
            History.PrivateChatReadedIndex[channel.Peer] = log.ReadIndex;
            SaveStorage();
        }
        else if (channel.Type == ChatType.Team)
        {
            History.TeamChatInfos.Clear();
            History.TeamChatReadedIndex.Clear();
            if (log is not null && TeamId is { } team)
            {
                History.TeamChatInfos[team] = log.ToStored();
                History.TeamChatReadedIndex[team] = log.ReadIndex;
            }
            SaveStorage();
        }
    }
}
