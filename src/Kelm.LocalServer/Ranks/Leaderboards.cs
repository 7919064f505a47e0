/*
 * Answers two requests from the boards that Standings keeps in order: a page of a ranking, and the
 * player's own place in one. Board maps the requested type to the overall list or to that of one
 * skill card, and an unknown type is refused.
 */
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
        if (request.Start < 1 || Board(request.RankType, request.SubType) is not { } board)
        {
            return RetRequestArgError;
        }

        reply.RankListArray.TotalCount = board.Count;
        // Places count from 1 and the board from 0. With 25 entries, Start 21 and Count 10, first
        // is 20, five entries are returned, and they are numbered 21 to 25.
        var first = request.Start - 1;
        // Reserved up front to avoid regrowth; a start past the end or a negative count would
        // otherwise give a negative capacity.
        reply.RankListArray.RankListInfo.Capacity = Math.Max(0, Math.Min(board.Count - first, request.Count));
        reply.RankListArray.RankListInfo.Add(
            board
                .Range(first, request.Count)
                .Select(
                    (entry, index) =>
                        new RankListInfo
                        {
                            RankIndex = first + index + 1,
                            Key = entry.Uid,
                            Score = entry.Score,
                        }
                )
        );
        return RetOk;
    }

    private RetErrorCode QueryOwnPlace(Player player, QueryMyRankReq request, QueryMyRankRsp reply)
    {
        var board = Board(request.RankType, request.SubType);
        // Null asks PlaceOf for the overall place, which card id 0 would not.
        var card = (RankType)request.RankType == RankType.SkillCardRankExp ? request.SubType : (int?)null;
        reply.RankIndex = context.Players.Standings.PlaceOf(player.Uid, card) ?? Unranked;
        return board is null ? RetRequestArgError : RetOk;
    }

    /// <summary>
    /// A card that nobody ranks with gives an empty board, not null, so it is no argument error.
    /// </summary>
    private OrderedList<RankEntry>? Board(int type, int cardId) =>
        (RankType)type switch
        {
            RankType.PlayerRankExp => context.Players.Standings.Overall,
            RankType.SkillCardRankExp => context.Players.Standings.ByCard(cardId),
            _ => null,
        };
}
