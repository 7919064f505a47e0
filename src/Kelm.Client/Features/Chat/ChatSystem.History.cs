using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

// The device keeps every private conversation, and the team channel of the current team only.
public sealed partial class ChatSystem
{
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
