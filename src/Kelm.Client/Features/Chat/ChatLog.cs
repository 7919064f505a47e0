using Google.Protobuf;
using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The messages of one channel or conversation, oldest first, and how far the player has read.</summary>
internal sealed class ChatLog
{
    public const int NothingRead = -1;

    public List<ChatMsgInfo> Messages { get; } = [];

    /// <summary>The position of the last message read.</summary>
    public int ReadIndex { get; private set; } = NothingRead;

    public int UnreadCount => Messages.Count - ReadIndex - 1;

    /// <summary>A message stored while it was being sent will get no answer any more, so it comes back as failed.</summary>
    public static ChatLog Load(ChatInfoBytes? stored, int readIndex)
    {
        var log = new ChatLog();
        foreach (var bytes in stored?.InfoBytes ?? [])
        {
            try
            {
                var message = ChatMsgInfo.Parser.ParseFrom(bytes);
                if (message.SendState == (int)ChatSendState.Sending)
                {
                    message.SendState = (int)ChatSendState.Failure;
                }

                log.Messages.Add(message);
            }
            catch (InvalidProtocolBufferException)
            {
                SLogger.Warning("A stored chat message is damaged and was skipped");
            }
        }
        log.ReadUpTo(readIndex);
        return log;
    }

    public ChatInfoBytes ToStored() => new() { InfoBytes = { Messages.Select(message => message.ToByteString()) } };

    /// <summary>The index only moves forward.</summary>
    public bool ReadUpTo(int index)
    {
        if (index <= ReadIndex)
        {
            return false;
        }

        ReadIndex = Math.Min(index, Messages.Count - 1);
        return true;
    }

    /// <summary>Finds the message by identity: two messages may well be equal.</summary>
    public bool Remove(ChatMsgInfo message)
    {
        var position = Messages.FindIndex(other => ReferenceEquals(other, message));
        if (position < 0)
        {
            return false;
        }

        Messages.RemoveAt(position);
        ReadIndex = position < ReadIndex ? ReadIndex - 1 : Math.Min(ReadIndex, Messages.Count - 1);
        return true;
    }

    public void Clear()
    {
        Messages.Clear();
        ReadIndex = NothingRead;
    }
}
