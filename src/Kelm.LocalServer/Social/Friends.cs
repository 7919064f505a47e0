namespace Kelm.LocalServer;

/// <summary>Finding players, applying to them and keeping both ends of a friendship.</summary>
internal sealed class Friends(ServerContext context) : IFeature
{
    // Where each player's last search ended: its text, the names found up to there, and the last name read.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Player, Walked> mSearches = [];

    public void Register(RequestRouter requests)
    {
        requests.On<SearchPlayerWithNicknameReq, SearchPlayerWithNicknameRsp>(Search);
        requests.On<RecommendFriendReq, RecommendFriendRsp>(Recommend);
        requests.On<ApplyFriendReq>(Apply);
        requests.On<OpFriendApplyReq>(Answer);
        requests.On<RemoveFriendReq>(Remove);
    }

    public void Refresh(Player player)
    {
        var applications = player.Social.FriendApplyInfoMap;
        foreach (
            var expired in applications.Values.Where(application => application.ExpireTimestamp < context.Now).ToList()
        )
        {
            applications.Remove(expired.Uid);
        }
    }

    private RetErrorCode Search(Player player, SearchPlayerWithNicknameReq request, SearchPlayerWithNicknameRsp reply)
    {
        var text = request.Nickname.Trim();
        if (text.Length == 0)
        {
            return RetNicknameNotExist;
        }

        // Robots too: the rankings and the matches show them as players. The shortest names come first, so the walk
        // ends as soon as the page is full. The game asks for page after page of one search, each from where the last
        // ended: that page goes on from the name where the walk stopped, rather than walk every name before it again. A
        // walk that found no one but the asker leaves nothing to go on from: names taken since may come before hers.
        var found = 0;
        NameEntry? last = null;
        if (
            mSearches.TryGetValue(player, out var earlier)
            && earlier.Text == text
            && earlier.Found > 0
            && request.Start >= earlier.Found
        )
        {
            (found, last) = (earlier.Found, earlier.Last);
        }

        foreach (var entry in context.Players.Standings.Containing(text, last))
        {
            last = entry;
            if (entry.Uid == player.Uid)
            {
                continue;
            }

            if (found++ >= request.Start && reply.Uid.Count < request.Count)
            {
                reply.Uid.Add(entry.Uid);
            }
            if (reply.Uid.Count >= request.Count && found > request.Start)
            {
                break;
            }
        }

        mSearches.AddOrUpdate(player, new Walked(text, found, last));
        return found == 0 ? RetNicknameNotExist : RetOk;
    }

    private RetErrorCode Recommend(Player player, RecommendFriendReq request, RecommendFriendRsp reply)
    {
        var standings = context.Players.Standings;
        var score = player.Rank.CurRankGradeExp;
        bool IsCandidate(ulong uid) =>
            uid != player.Uid && standings.IsPerson(uid) && !player.Social.FriendInfoMap.ContainsKey(uid);

        // Those online first, then the nearest in rank. Their ranks as published, which reading does not touch: a record
        // read through Record counts as changed by the request, and each would be compared with its copy at the end.
        var online = context
            .Players.Online.Where(other => IsCandidate(other.Uid))
            .OrderBy(other => Math.Abs((other.Published.FightDataInfo?.RankGradeInfo?.CurRankGradeExp ?? 0) - score))
            .ThenBy(other => other.Uid)
            .Select(other => other.Uid);
        var offline = standings
            .Nearest(score)
            .Select(entry => entry.Uid)
            .Where(uid => IsCandidate(uid) && !context.Players.IsOnline(uid));
        reply.Uid.Add(
            online
                .Concat(offline)
                .Take(Option(SocialOptionType.SystemRecommendFriendCount) ?? ServerRules.Recommendations)
        );
        return RetOk;
    }

    private RetErrorCode Apply(Player player, ApplyFriendReq request)
    {
        if (request.Uid == player.Uid)
        {
            return RetFriendCanNotApplySelf;
        }

        if (context.Players.Find(request.Uid) is not { } target)
        {
            return RetQueryUidNotExist;
        }

        if (SentText.IsTooLong(request, ApplyFriendReq.CommentFieldNumber))
        {
            return RetChatContentTooLong;
        }

        if (CheckNewFriendship(player, target) is not RetOk and var refusal)
        {
            return refusal;
        }

        // A robot simply never answers.
        if (target.IsRobot)
        {
            return RetOk;
        }

        var applications = target.Social.FriendApplyInfoMap;
        applications.Remove(player.Uid);
        var isFull = applications.Count >= (Option(SocialOptionType.FriendApplyMaxCount) ?? ServerRules.MostOffers);
        if (isFull && applications.Values.MinBy(application => application.ExpireTimestamp) is { } oldest)
        {
            applications.Remove(oldest.Uid);
        }

        applications[player.Uid] = new FriendApplyInfo
        {
            Uid = player.Uid,
            ExpireTimestamp =
                context.Now
                + (
                    Option(SocialOptionType.FriendApplySaveTime) ?? (long)ServerRules.FriendRequestLifetime.TotalSeconds
                ),
            Comment = SentText.TypedOrNone(request, ApplyFriendReq.CommentFieldNumber),
            IsKeywords = request.IsKeywords,
        };
        return RetOk;
    }

    /// <summary>Refused only when none of the applications can be answered; the others stay pending.</summary>
    private RetErrorCode Answer(Player player, OpFriendApplyReq request)
    {
        var answer = (FriendApplyOpType)request.Type;
        if (answer is not (FriendApplyOpType.Accept or FriendApplyOpType.Refuse) || request.Uid.Count == 0)
        {
            return RetRequestArgError;
        }

        if (request.Uid.Count > (int)CommonDef_Social.SocialOpOnceCount)
        {
            return RetFriendOnceOpCountTooMany;
        }

        var results = request.Uid.Select(uid => Answer(player, uid, answer)).ToList();
        return results.Contains(RetOk) ? RetOk : results[0];
    }

    private RetErrorCode Answer(Player player, ulong uid, FriendApplyOpType answer)
    {
        if (!player.Social.FriendApplyInfoMap.ContainsKey(uid))
        {
            return RetFriendApplyInfoNotExist;
        }

        if (answer == FriendApplyOpType.Accept && context.Players.Find(uid) is { } applicant)
        {
            if (CheckNewFriendship(player, applicant) is not RetOk and var refusal)
            {
                return refusal;
            }

            Befriend(player, applicant);
            Befriend(applicant, player);
        }
        else if (answer == FriendApplyOpType.Accept && context.Players.IsPerson(uid))
        {
            // Her record cannot be read now: the application waits, to be accepted once it reads again.
            return RetServerInnerError;
        }
        player.Social.FriendApplyInfoMap.Remove(uid);
        return RetOk;
    }

    private RetErrorCode Remove(Player player, RemoveFriendReq request)
    {
        if (!player.Social.FriendInfoMap.Remove(request.Uid))
        {
            return RetFriendNotExist;
        }

        context.Players.Find(request.Uid)?.Social.FriendInfoMap.Remove(player.Uid);
        return RetOk;
    }

    private RetErrorCode CheckNewFriendship(Player player, Player other)
    {
        var limit = Option(SocialOptionType.FriendMaxCount);
        if (player.Social.FriendInfoMap.ContainsKey(other.Uid))
        {
            return RetFriendAlreadyExist;
        }

        if (player.Social.FriendInfoMap.Count >= limit)
        {
            return RetFriendCountFull;
        }

        return other.Social.FriendInfoMap.Count >= limit ? RetFriendPeerFriendCountFull : RetOk;
    }

    private void Befriend(Player player, Player friend)
    {
        player.Social.FriendInfoMap[friend.Uid] = new FriendInfo { Uid = friend.Uid, AddTimestamp = context.Now };
        player.Social.FriendApplyInfoMap.Remove(friend.Uid);
    }

    private int? Option(SocialOptionType key) => context.Tables.GetSocialOption(key)?.Value;

    private sealed record Walked(string Text, int Found, NameEntry? Last);
}
