namespace Kelm.LocalServer;

/// <summary>Players and robots ranked by rank experience, overall or with one skill card.</summary>
internal sealed class Leaderboards(ServerContext context) : IFeature
{
    private const int Unranked = -1;

    public void Register(RequestRouter requests)
    {
        requests.On<QueryRankReq, QueryRankRsp>(QueryPage);
        requests.On<QueryMyRankReq, QueryMyRankRsp>(QueryOwnPlace);
    }

    private RetErrorCode QueryPage(Player player, QueryRankReq request, QueryRankRsp reply)
    {
        reply.RankType = request.RankType;
        reply.SubType = request.SubType;
        reply.RankListArray = new RankListArray();
        if (request.Start < 1 || Rank(request.RankType, request.SubType) is not { } board)
        {
            return RetRequestArgError;
        }

        reply.RankListArray.TotalCount = board.Count;
        reply.RankListArray.RankListInfo.Add(board.Skip(request.Start - 1).Take(request.Count));
        return RetOk;
    }

    private RetErrorCode QueryOwnPlace(Player player, QueryMyRankReq request, QueryMyRankRsp reply)
    {
        var board = Rank(request.RankType, request.SubType);
        reply.RankIndex = board?.Find(entry => entry.Key == player.Uid)?.RankIndex ?? Unranked;
        return board is null ? RetRequestArgError : RetOk;
    }

    private List<RankListInfo>? Rank(int type, int cardId) =>
        (RankType)type switch
        {
            RankType.PlayerRankExp => Rank(listing => listing.RankExp),
            RankType.SkillCardRankExp => Rank(listing => listing.CardExp(cardId)),
            _ => null,
        };

    private List<RankListInfo> Rank(Func<Listing, int?> scoreOf) =>
        [
            .. context
                .Players.Listed.Select(listing => (listing.Uid, Score: scoreOf(listing) ?? Unranked))
                .Where(entry => entry.Score != Unranked)
                .OrderByDescending(entry => entry.Score)
                .ThenBy(entry => entry.Uid)
                .Select(
                    (entry, index) =>
                        new RankListInfo
                        {
                            RankIndex = index + 1,
                            Key = entry.Uid,
                            Score = entry.Score,
                        }
                ),
        ];
}
