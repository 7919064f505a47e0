namespace Kelm.LocalServer;

/// <summary>Counts the days on which a player signs in and pays their awards in order.</summary>
internal sealed class LoginAwards(ServerContext context, Rewards rewards) : IFeature
{
    public void Register(RequestRouter requests) => requests.On<GetCumulativeLoginAwardReq>(Claim);

    public void Refresh(Player player)
    {
        // An unclaimed day opens the quest screen by itself, which would cut into the tutorial.
        var logins = player.Role.CumulativeLoginInfo;
        if (player.Role.NoviceGuideEndTimestamp == 0 || !context.IsNewDaySince(logins.CumulativeLoginTimestamp))
        {
            return;
        }

        logins.CumulativeLogins++;
        logins.CumulativeLoginTimestamp = context.Now;
    }

    private RetErrorCode Claim(Player player, GetCumulativeLoginAwardReq request)
    {
        var logins = player.Role.CumulativeLoginInfo;
        if (
            request.Day != logins.AlreadyGetAwardDays + 1
            || context.Tables.GetCumulativeLoginProp(request.Day) is not { } day
        )
        {
            return RetCumulativeLoginDayInvalid;
        }

        if (request.Day > logins.CumulativeLogins)
        {
            return RetCumulativeLoginNotEnough;
        }

        logins.AlreadyGetAwardDays = request.Day;
        rewards.Grant(
            player,
            AssetRef.CumulativeLogin,
            day.MainAward is { } main ? day.OtherAwards.Prepend(main) : day.OtherAwards
        );
        return RetOk;
    }
}
