/*
 * Hands out the reward of one step of the rank road, found by its rank experience. The step must
 * exist, be reached by MaxRankGradeExp and not be claimed yet; it is then noted in
 * AlreadyAwardRankGradeExp, which refuses a second claim.
 */
namespace Kelm.LocalServer;

/// <summary>The rewards along the rank road.</summary>
internal sealed class RankRoad(ServerContext context, Rewards rewards) : IFeature
{
    public void Register(RequestRouter requests) => requests.On<GetRankGradeExpAwardReq>(Claim);

    private RetErrorCode Claim(Player player, GetRankGradeExpAwardReq request)
    {
        if (context.Tables.GetRankExpProp(request.RankGradeExp) is not { } reward)
        {
            return RetRequestArgError;
        }

        if (reward.RankExp > player.Rank.MaxRankGradeExp)
        {
            return RetRankExpNotEnough;
        }

        if (player.Rank.AlreadyAwardRankGradeExp.Contains(reward.RankExp))
        {
            return RetRankExpAlreadyGetAward;
        }

        player.Rank.AlreadyAwardRankGradeExp.Add(reward.RankExp);
        if (reward.ChestId != 0)
        {
            // The chest is opened at the grade belonging to the step's experience, not at the
            // player's present grade.
            rewards.OpenChest(player, reward.ChestId, context.Tables.GetRankGradeId(reward.RankExp));
        }
        else
        {
            rewards.Grant(player, AssetRef.RankExpAward, reward.Award);
        }

        return RetOk;
    }
}
