namespace Kelm.LocalServer;

/// <summary>
/// Shares each fighter's answer to the offer to play again. Those who agree queue again by themselves. A leave that names
/// the battle the player is still in, whose game cannot play it, lets the player out of it.
/// </summary>
internal sealed class PlayAgain(ServerContext context, BattleServer battles) : IFeature
{
    /// <summary>Robots decline at once, or the player would wait for them.</summary>
    public static void Offer(Player player, BattleStatistics verdict)
    {
        var offer = player.Record.FightDataInfo.LastBattleInfo = new LastBattleInfo { BattleUid = verdict.BattleUid };
        foreach (var fighter in verdict.FighterStatistics)
        {
            offer.FighterInfoMap[fighter.Uid] = new LastBattleFighterInfo
            {
                Uid = fighter.Uid,
                TeamId = fighter.TeamId,
                IsRobot = fighter.IsRobot,
                Status = (int)(fighter.IsRobot ? BattleAgainStatus.Leave : BattleAgainStatus.Invalid),
            };
        }
    }

    public void Register(RequestRouter requests) => requests.On<BattleAgainReq>(Answer);

    private RetErrorCode Answer(Player player, BattleAgainReq request)
    {
        if (!request.AgainFlag && request.BattleUid != 0 && player.Record.MatchInfo?.BattleUid == request.BattleUid)
        {
            return battles.GiveUp(player, request.BattleUid);
        }

        if (player.Record.FightDataInfo.LastBattleInfo is not { } offer || offer.BattleUid != request.BattleUid)
        {
            return RetBattleAgainBattleUidInvalid;
        }

        // A player who is waiting for the others may still leave.
        var answer = request.AgainFlag ? BattleAgainStatus.Confirm : BattleAgainStatus.Leave;
        var earlier = (BattleAgainStatus)offer.FighterInfoMap[player.Uid].Status;
        if (earlier == answer || earlier == BattleAgainStatus.Leave)
        {
            return RetBattleAgainAlreadySet;
        }

        // The other fighters, whether they are signed in or not, and the player.
        List<ulong> fighters =
        [
            .. offer.FighterInfoMap.Values.Where(fighter => !fighter.IsRobot).Select(fighter => fighter.Uid),
        ];
        foreach (var other in fighters.Select(context.Players.Find).OfType<Player>())
        {
            var last = other.Record.FightDataInfo.LastBattleInfo;
            if (last?.BattleUid == request.BattleUid && last.FighterInfoMap.TryGetValue(player.Uid, out var entry))
            {
                entry.Status = (int)answer;
            }
        }
        return RetOk;
    }
}
