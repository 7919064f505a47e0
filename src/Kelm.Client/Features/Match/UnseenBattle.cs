using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// Remembers the online battle that the player is in until its result shows, so that a battle that ended, or was lost
/// with its server, while the player was away is told of when the lobby opens after the next sign-in.
/// </summary>
public static class UnseenBattle
{
    private static bool sIsToTell;
    private static BattleStatistics? sEnded;

    private static SettlementInfo? Stored =>
        PlayerSystem.Instance.StorageSystem?.GetValue<SettlementInfo>(PlayerStorageInfo.SettlementInfoFieldNumber);

    public static void Remember(ulong battleUid) => Store(battleUid);

    /// <summary>Whether the game could play this battle when it came, as one remembered until its result shows.</summary>
    public static bool IsRemembered(ulong battleUid) => battleUid != 0 && Stored?.UnseenBattleUid == battleUid;

    public static void Forget(ulong battleUid)
    {
        if (Stored?.UnseenBattleUid == battleUid)
        {
            Store(0);
        }
    }

    /// <summary>A sign-in that does not lead back into the battle: the lobby tells how the remembered one went.</summary>
    public static void TellAfterSignIn() => sIsToTell = true;

    /// <summary>The battle that a sign-in came back to had ended before its loading did.</summary>
    public static void EndedWhileLoading(BattleStatistics statistics) => (sEnded, sIsToTell) = (statistics, true);

    /// <summary>Run as the lobby opens: says once how the remembered battle went, if a sign-in asked for it.</summary>
    public static void TellInLobby(PlayerInfo? player)
    {
        var (isToTell, ended) = (sIsToTell, sEnded);
        (sIsToTell, sEnded) = (false, null);
        if (
            !isToTell
            || Stored is not { UnseenBattleUid: not 0 and var battleUid }
            || player?.AccountInfo is not { Uid: var uid }
        )
        {
            return;
        }

        Store(0);
        var record =
            ended is { BattleUid: var endedUid } && endedUid == battleUid
                ? ended
                : player.FightRecordInfo?.RecordMap.Values.FirstOrDefault(battle => battle.BattleUid == battleUid);
        var own = record?.FighterStatistics.FirstOrDefault(fighter => fighter.Uid == uid);
        var texts = LanMgr.Instance;
        var words = (record, own) switch
        {
            ({ } battle, { } fighter) => texts.Format(
                battle.WinTeamFlag == fighter.TeamFlag ? "battle_away_won" : "battle_away_lost",
                player.FightDataInfo?.RankGradeInfo?.CurRankGradeExp ?? 0
            ),
            _ => texts.GetText("battle_away_lost_with_server"),
        };
        UIUtils.CreateSingleConfirmUI(texts.GetText("battle_away_title"), words);
    }

    private static void Store(ulong battleUid)
    {
        if (PlayerSystem.Instance.StorageSystem is not { } storage || Stored is not { } stored)
        {
            return;
        }

        stored.UnseenBattleUid = battleUid;
        storage.Save();
    }
}
