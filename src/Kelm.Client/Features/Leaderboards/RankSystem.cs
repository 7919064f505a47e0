using ProtoComm;

namespace Kelm.Game;

/// <summary>Fetches pages of the leaderboards, joins them with the players' profiles and posts the rows.</summary>
public sealed class RankSystem : FeatureSystem
{
    public const int PageSize = 10;
    private const ulong CacheSeconds = 59;

    private readonly Dictionary<(int RankType, int SubType), RankInfoQueryCache> mQueryCaches = [];

    // The row counts of the pages asked for and not yet answered, oldest first: the answers come in that order.
    private readonly Dictionary<(int RankType, int SubType), Queue<int>> mAskedPages = [];

    /// <summary>Shows a page; <paramref name="start"/> counts from 1. A fresh first page brings every cached row with it.</summary>
    public void QueryRankInfo(int rankType, int subType, int start, int count)
    {
        if (
            start == 1
            && mQueryCaches.TryGetValue((rankType, subType), out var cache)
            && cache.CanServe(Player.GetSeverTimeStamp())
        )
        {
            PostRows(rankType, subType, cache, cache.rankListInfos.Keys);
        }
        else if (rankType != (int)RankType.Invalid)
        {
            if (!mAskedPages.TryGetValue((rankType, subType), out var asked))
            {
                mAskedPages[(rankType, subType)] = asked = new();
            }

            asked.Enqueue(count);
            SendMsg.QueryRankReq(rankType, subType, 0, start, count);
        }
    }

    /// <summary>Fetches the rows from <paramref name="start"/> through the player's own.</summary>
    /// <remarks>
    /// One query that ends on the own row, a page at least; a second query from the own place would only fetch rows
    /// below it, which the jump does not need.
    /// </remarks>
    public void TurnToSelfInfo(int rankType, int subType, int start, int selfIndex) =>
        QueryRankInfo(rankType, subType, start, Math.Max(PageSize, selfIndex - start + 1));

    public void QueryMyRankReq(int rankType, int subType, ulong key) =>
        SendMsg.QueryMyRankReq(rankType, subType, 0, key);

    public void QueryMyRankRsp(int rank) => Events.Dispatch(EEventType.UpdateMyRank, rank);

    /// <summary>
    /// Takes a page that was asked for, and no more of its rows than were asked for: every row costs a profile to
    /// fetch. Any other page is dropped.
    /// </summary>
    public void QueryRankRsp(int rankType, int subType, RankListArray? rankListArray)
    {
        if (!mAskedPages.TryGetValue((rankType, subType), out var asked) || !asked.TryDequeue(out var count))
        {
            SLogger.WarningFormat("QueryRankRsp not asked for, rankType:{0}, subType:{1}", rankType, subType);
            return;
        }

        if (rankType == (int)RankType.Invalid || rankListArray?.RankListInfo is not { } page)
        {
            return;
        }

        var rows = page.Take(count).ToList();

        if (!mQueryCaches.TryGetValue((rankType, subType), out var cache))
        {
            mQueryCaches[(rankType, subType)] = cache = new() { queryTimeStamp = Player.GetSeverTimeStamp() };
        }
        else if (rows is [{ RankIndex: 1 }, ..])
        {
            cache.queryTimeStamp = Player.GetSeverTimeStamp();
        }

        foreach (var row in rows)
        {
            cache.rankListInfos[row.Key] = row;
        }

        if (rows.Count > 0)
        {
            QueryBriefInfoSystem.Instance.Query(
                [.. rows.Select(row => row.Key)],
                QueryBriefType.Rank,
                GetRankBriefInfoCB,
                [rankType, subType]
            );
        }

        if (cache.rankListInfos.Count == 0)
        {
            Events.Dispatch(EEventType.CleanUpRankItem, rankType);
        }
    }

    private void GetRankBriefInfoCB(List<BriefInfo> list, int[] fields)
    {
        var (rankType, subType) = (fields[0], fields[1]);
        if (list.Count == 0 || !mQueryCaches.TryGetValue((rankType, subType), out var cache))
        {
            return;
        }

        List<ulong> uids = [];
        foreach (var brief in list)
        {
            if (brief.PlayerInfo?.AccountInfo?.Uid is not { } uid)
            {
                continue;
            }

            if (uid == 0)
            {
                SLogger.Error("Query BriefInfo is null");
            }
            else if (cache.rankListInfos.ContainsKey(uid))
            {
                cache.briefInfos[uid] = brief;
                uids.Add(uid);
            }
        }
        PostRows(rankType, subType, cache, uids);
    }

    private static void PostRows(int rankType, int subType, RankInfoQueryCache cache, IEnumerable<ulong> uids)
    {
        var rows = uids.Select(uid => new RankInfo(
                (RankType)rankType,
                subType,
                cache.rankListInfos[uid],
                cache.briefInfos[uid]
            ))
            .OrderBy(row => row.rankListInfo.RankIndex)
            .ToList();
        Events.Dispatch(
            rankType == (int)RankType.SkillCardRankExp
                ? EEventType.AddSkillCardRankInfos
                : EEventType.AddPlayerRankInfos,
            rows
        );
    }

    /// <summary>What was fetched of one leaderboard, by uid.</summary>
    private sealed class RankInfoQueryCache
    {
        public readonly Dictionary<ulong, RankListInfo> rankListInfos = [];
        public readonly Dictionary<ulong, BriefInfo> briefInfos = [];
        public ulong queryTimeStamp;

        public bool CanServe(ulong now) =>
            now - queryTimeStamp <= CacheSeconds && rankListInfos.Keys.All(briefInfos.ContainsKey);
    }
}
