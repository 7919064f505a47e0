namespace Kelm.LocalServer;

/// <summary>The tutorial's awards and its end. Its progress is a setting, kept by <see cref="Profile"/>.</summary>
internal sealed class Tutorial(ServerContext context, Rewards rewards, LoginAwards loginAwards, bool isSkipped)
    : IFeature
{
    public void Register(RequestRouter requests)
    {
        requests.On<NoviceGuideEndReq>((player, _) => End(player));
        requests.On<GetNoviceGuideAwardReq>(Claim);
    }

    public void OnSignIn(Player player)
    {
        if (isSkipped)
        {
            End(player);
        }
    }

    private RetErrorCode End(Player player)
    {
        if (player.Role.NoviceGuideEndTimestamp != 0)
        {
            return RetRoleNoviceGuideEndDupSet;
        }

        player.Role.NoviceGuideEndTimestamp = context.Now;
        // Open until now, so that the naming step is a change even for a player who keeps the name and tells nothing.
        if (player.Role.Gender == 0)
        {
            player.Role.Gender = (int)GenderType.Secret;
        }

        loginAwards.Refresh(player);
        return RetOk;
    }

    private RetErrorCode Claim(Player player, GetNoviceGuideAwardReq request)
    {
        var id = request.NoviceGuideAwardId;
        if (id != player.Role.GetMaxNoviceGuideAwardId + 1 || context.Tables.GetGuideAwardProp(id) is not { } award)
        {
            return RetNoviceGuideAwardIdError;
        }

        // The script looks for a chest in the slot that equals its place in the list.
        List<AssetData> rest = [];
        foreach (var (index, asset) in award.AssetDatas.Index())
        {
            if (asset.AssetType != AssetType.Chest || !rewards.TryStoreChest(player, asset.AssetId, slot: index + 1))
            {
                rest.Add(asset);
            }
        }
        rewards.Grant(player, AssetRef.NoviceGuide, rest);
        player.Role.GetMaxNoviceGuideAwardId = id;
        return RetOk;
    }
}
