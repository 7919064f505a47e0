/*
 * Pays a survey's award to the player who asks for it by award id, and keeps the paid ids in the
 * player's record to refuse a second claim.
 */
namespace Kelm.LocalServer;

/// <summary>Pays each survey's award once.</summary>
internal sealed class Surveys(ServerContext context, Rewards rewards) : IFeature
{
    public void Register(RequestRouter requests) => requests.On<GetSurveyAwardReq>(Claim);

    private RetErrorCode Claim(Player player, GetSurveyAwardReq request)
    {
        var id = request.AwardId;
        var claimed = player.Record.MiscDataSystemInfo.AlreadyGetSurveyAwardId;
        if (claimed.Contains(id))
        {
            return RetMiscAlreadyGetSurveyAward;
        }

        // One survey with this award is enough; if it opens at level 10, level 10 passes and 9 is
        // refused.
        if (
            !context.Tables.m_SurveyProp.Values.Any(survey =>
                survey.AwardId == id && survey.AutoOpenRoleLevel <= player.Role.RoleLevel
            )
        )
        {
            return RetRequestArgError;
        }

        // Looked up before the id is marked, so a missing award throws with nothing claimed.
        var award = context.Content.Messages.SurveyAwards.GetValueOrDefault(id)
            ?? throw new MissingRowException("survey_awards", id);
        claimed.Add(id);
        rewards.Grant(player, AssetRef.SurveyAward, award);
        return RetOk;
    }
}
