/*
 * Relays chat lines between players who are online and lets a player switch the language channel.
 * Send runs its checks in order, from ban to text to audience to rate, and the first that fails
 * becomes the reply. FindAudience turns the chat type into either a refusal or the players to
 * notify. Both rate limiters count by player uid and are asked last, so a request refused for
 * another reason does not reach them.
 */
namespace Kelm.LocalServer;

/// <summary>The language, team and private channels. Nothing is kept: a line reaches those who are online.</summary>
internal sealed class Chat(ServerContext context) : IFeature
{
    private readonly RateLimiter<ulong> mLines = new(context.Time, ServerRules.ChatLines);
    private readonly RateLimiter<ulong> mLanguageChanges = new(context.Time, ServerRules.ChatLanguageChanges);

    public void Register(RequestRouter requests)
    {
        requests.On<SetChatLanguageIdReq>(SetLanguage);
        requests.On<ChatSendReq>(Send);
    }

    private RetErrorCode SetLanguage(Player player, SetChatLanguageIdReq request)
    {
        // Only an id with a table row gets past here, so the role never takes on an unknown
        // channel from a request.
        if (context.Tables.GetChatLanguageProp(request.LanguageId) is null)
        {
            return RetRequestArgError;
        }

        if (request.LanguageId == player.Role.ChatLanguageId)
        {
            return RetChatLanguageIdIsSameAsCur;
        }

        if (!mLanguageChanges.TryTake(player.Uid))
        {
            return RetChatSetLanguageIdTooOften;
        }

        player.Role.ChatLanguageId = request.LanguageId;
        return RetOk;
    }

    private RetErrorCode Send(Player player, ChatSendReq request)
    {
        // The ban holds while its expiry lies strictly after now; at the very second of expiry the
        // player may chat again.
        if (player.Record.AccountInfo.BanChatExpireTime > context.Now)
        {
            return RetChatBan;
        }

        // A line of spaces alone is the game's own, which its readers drop; one that keeps nothing is none of the game's.
        var content = SentText.Typed(request, ChatSendReq.ChatContentFieldNumber);
        if (content.Length == 0)
        {
            return RetRequestArgError;
        }

        if (SentText.IsTooLong(request, ChatSendReq.ChatContentFieldNumber))
        {
            return RetChatContentTooLong;
        }

        // The audience of a language channel is a lazy query: it is filtered only when the loop
        // below runs, with the sender's language as it is then.
        var (refusal, audience) = FindAudience(player, request);
        if (refusal != RetOk)
        {
            return refusal;
        }

        if (!mLines.TryTake(player.Uid))
        {
            return RetChatSendTooOften;
        }

        var line = new ChatMsgInfo
        {
            ChatType = request.ChatType,
            Timestamp = context.Now,
            SrcUid = player.Uid,
            SrcRoleInfo = player.PublicRole(),
            RankGradeId = player.Rank.CurRankGradeId,
            RankGradeExp = player.Rank.CurRankGradeExp,
            ChatContent = content,
            TargetUid = request.ChatType == (int)ChatType.Private ? request.TargetUid : 0,
        };
        // Each listener gets a notification of its own, but all of them share the one line object,
        // so it must not be changed per listener.
        foreach (var listener in audience)
        {
            listener.Notify(new ChatMsgNtf { ChatMsgInfo = line });
        }

        return RetOk;
    }

    /// <summary>A channel's line comes back to its sender; a private one does not.</summary>
    private (RetErrorCode Result, IEnumerable<Player> Audience) FindAudience(Player player, ChatSendReq request) =>
        (ChatType)request.ChatType switch
        {
            ChatType.Language => (
                RetOk,
                context.Players.Online.Where(other => other.Role.ChatLanguageId == player.Role.ChatLanguageId)
            ),
            ChatType.Team => player.Team is { } team ? (RetOk, team.Members) : (RetChatNotInTeam, []),
            not ChatType.Private => (RetChatTypeInvalid, []),
            _ when request.TargetUid == player.Uid => (RetChatPrivateToSelf, []),
            _ when !player.Social.FriendInfoMap.ContainsKey(request.TargetUid) => (RetChatTragetNotFriend, []),
            _ when context.Players.Find(request.TargetUid) is { IsOnline: true } friend => (RetOk, [friend]),
            _ => (RetChatPrivateChatTargetOffline, []),
        };
}
