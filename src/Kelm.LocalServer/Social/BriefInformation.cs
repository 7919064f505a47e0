/*
 * Answers a player's query about a list of uids: Query checks the kind and the count, then
 * Describe builds one view for each player found.
 */
namespace Kelm.LocalServer;

/// <summary>Tells a player about other players and robots.</summary>
internal sealed class BriefInformation(ServerContext context) : IFeature
{
    public void Register(RequestRouter requests) =>
        requests.On<QueryPlayerBriefInfoReq, QueryPlayerBriefInfoRsp>(Query);

    private RetErrorCode Query(Player asker, QueryPlayerBriefInfoReq request, QueryPlayerBriefInfoRsp reply)
    {
        var kind = (QueryBriefType)request.QueryBriefType;
        reply.QueryBriefType = request.QueryBriefType;
        // The cast lets any number through, so undefined kinds are caught here; Invalid is itself
        // defined and needs its own test.
        if (kind == QueryBriefType.Invalid || !Enum.IsDefined(kind))
        {
            return RetBriefTypeInvalid;
        }

        // Counts repeated uids too, since duplicates are dropped only afterwards.
        if (request.Uid.Count > (int)CommonDef_QUERY_BRIEF.QueryPlayerBriefInfoOnceCount)
        {
            return RetRequestArgError;
        }

        // A uid that finds no player drops out at OfType, so the reply can be shorter than the
        // request, even empty, and still be RetOk.
        var players = request.Uid.Distinct().Select(context.Players.Find).OfType<Player>();
        reply.BriefInfo.Add(players.Select(player => Describe(player, kind)));
        return RetOk;
    }

    private BriefInfo Describe(Player player, QueryBriefType kind)
    {
        var view = player.Summary();
        // Gives the member count alone: the team's id and leader stay unset.
        view.TeamSystemInfo = new TeamSystemInfo { MemberCount = player.Record.TeamSystemInfo.MemberCount };
        if (player.IsRobot)
        {
            view.RoleInfo.LoginTime = view.RoleInfo.OfflineTime = context.Now;
        }

        if (kind == QueryBriefType.Details)
        {
            view.FightDataInfo.BattleInfo = player.Record.FightDataInfo.BattleInfo;
            view.FightRecordInfo = player.Record.FightRecordInfo;
            view.HeroSystemInfo = new HeroSystemInfo
            {
                HeroInfoMap = { player.Collection.HeroInfoMap },
                SkillCardInfoMap = { player.Collection.SkillCardInfoMap },
            };
        }
        return new BriefInfo { PlayerInfo = view, Status = (int)player.Status };
    }
}
