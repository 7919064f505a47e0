/*
 * Fills the arena's Rows with its settings: one row per key for the global and MVP score tables,
 * the listed keys for the other option tables, plus the faction relations, the crystals and a
 * quick chat entry. The Arena constructor calls AddOptions first, and the generic overload turns
 * key and value pairs into rows of whichever table its row function builds. Settings that point at
 * a status or a shape hold only its id, so they can be added before the row they name; Load reads
 * the rows later.
 */
namespace Kelm.Battle.Tests;

internal sealed partial class Arena
{
    private void AddOptions()
    {
        // Only settings that need a value other than zero are listed here; the query below fills
        // in the rest. BodyShape also serves as the hit shape of the volley, so a change to that
        // shape reaches both uses.
        var globals = new Dictionary<GlobalType, int>
        {
            [GlobalType.CommonVisibleDelay] = 500,
            [GlobalType.SkillHitGrassExposeTime] = 1000,
            [GlobalType.SkillHitExposeTime] = 1000,
            [GlobalType.DeadViewDelayTime] = 1000,
            [GlobalType.SkillHitExposeRadius] = 200,
            [GlobalType.BuffItemPickupRadius] = 150,
            [GlobalType.HotMapSetInterval] = 1000,
            [GlobalType.HotMapReportInterval] = 30_000,
            [GlobalType.RefreshPointShapeId] = BodyShape,
            [GlobalType.SkillLvMax] = 3,
            [GlobalType.AiControlDuration] = 600,
            [GlobalType.TeamScorePressureCon] = 3,
            [GlobalType.PerScorePressure] = 10,
            [GlobalType.BossGhostDelayRefresh] = 1000,
            [GlobalType.LowBaseAlertCountDown] = 3000,
            [GlobalType.HighBaseAlertLimitCount] = 2,
            [GlobalType.HighBaseAlertCountDown] = 1000,
            [GlobalType.HighBaseAlertHeroMaxDis] = 5,
        };
        // Walks the enum rather than the dictionary, so a key that is missing above still gets a
        // row, with Val 0. A test can therefore find any global through Row and change it, but
        // adding a second row for the same key would make Row throw, since it expects a single
        // match.
        Add(
            Enum.GetValues<GlobalType>()
                .Select(key => new GlobalProp { Key = key, Val = globals.GetValueOrDefault(key) })
        );
        // Each score option weighs 1.
        Add(Enum.GetValues<MvpScoreOptionType>().Select(key => new BattleMvpScoreOption { Key = key, Val = 1 }));
        // Unlike the globals, a key left out of this list and the ones below gets no row at all,
        // not a row of 0.
        AddOptions<ExpOptionType>(
            (key, value) => new ExpOptionProp { Key = key, Val = value },
            (ExpOptionType.AutoExpInterval, 1000),
            (ExpOptionType.KillGainExpRate, 50),
            (ExpOptionType.NearFriendGainExpRate, 30),
            (ExpOptionType.NearFriendGainExpRadius, 600)
        );
        // HeroInitGold is 0 but still listed, because a row exists here only for a listed key.
        AddOptions<GoldOptionType>(
            (key, value) => new GoldOptionProp { Key = key, Val = value },
            (GoldOptionType.AutoGoldInterval, 1000),
            (GoldOptionType.KillGainGoldRate, 50),
            (GoldOptionType.NearFriendGainGoldRate, 30),
            (GoldOptionType.NearFriendGainGoldRadius, 600),
            (GoldOptionType.FirstKillGroupGold, 100),
            (GoldOptionType.HeroInitGold, 0)
        );
        // This table's rows hold the number in Value, while the experience and gold rows use Val;
        // that difference is why each call passes its own row function.
        AddOptions<CrystalOptionType>(
            (key, value) => new CrystalOptionProp { Key = key, Value = value },
            (CrystalOptionType.GroupDropRate, 50),
            (CrystalOptionType.FixedDropValue, 1),
            (CrystalOptionType.PickupRadius, 600),
            (CrystalOptionType.PickupDelay, 1000),
            (CrystalOptionType.PickupAssignRate, 40),
            (CrystalOptionType.MaxCarryCount, 20),
            (CrystalOptionType.GridWidth, 50),
            (CrystalOptionType.GridCountPerRow, 3),
            (CrystalOptionType.CrazyMaxCarryCount, 10),
            (CrystalOptionType.InitCount, 0)
        );
        AddOptions<GatherEventOptionType>(
            (key, value) => new GatherEventOption { Key = key, Value = value },
            (GatherEventOptionType.GatherItemPickupRadius, 500),
            (GatherEventOptionType.GatherItemPickupMs, 500),
            (GatherEventOptionType.GatherItemDelayRefreshMs, 1000),
            (GatherEventOptionType.MonsterDelayRefreshMs, 500)
        );
        // InvadedStatusEffect and BackWarningId hold ids of StatusEffectProp rows, which
        // AddStatuses adds. Renumbering a status through its constant keeps these in step.
        AddOptions<InvadeOptionType>(
            (key, value) => new InvadeOption { Key = key, Value = value },
            (InvadeOptionType.InvadeNeedTime, 1000),
            (InvadeOptionType.InvadeSkillEffect, 0),
            (InvadeOptionType.BackSkillEffect, 0),
            (InvadeOptionType.InvadedStatusEffect, MarkStatus),
            (InvadeOptionType.MaxTime, 20_000),
            (InvadeOptionType.MaxKill, 2),
            (InvadeOptionType.ActiveBackTime, 1000),
            (InvadeOptionType.PassiveBackTime, 1000),
            (InvadeOptionType.ActiveBackCd, 5000),
            (InvadeOptionType.PassiveBackCd, 5000),
            (InvadeOptionType.DeadBackCd, 5000),
            (InvadeOptionType.CrazyActiveBackCd, 2000),
            (InvadeOptionType.CrazyPassiveBackCd, 2000),
            (InvadeOptionType.CrazyDeadBackCd, 2000),
            (InvadeOptionType.TeamMaxInvadeCount, 2),
            (InvadeOptionType.BackWarningId, HasteStatus),
            (InvadeOptionType.BackWarningTime, 3000)
        );
        // The three faction rows form a symmetric table, friendly on the diagonal and hostile
        // elsewhere. The searches built by Enemies pick hostile targets, so this table decides
        // whom a skill can hit: Team1 reaches Team2 and monsters, not itself. Crystals restore 100
        // health per unit of Count, as in 5 for 500.
        Add(
            Faction(FactionType.Team1, FactionResult.Friendly, FactionResult.Hostile, FactionResult.Hostile),
            Faction(FactionType.Team2, FactionResult.Hostile, FactionResult.Friendly, FactionResult.Hostile),
            Faction(FactionType.Monster, FactionResult.Hostile, FactionResult.Hostile, FactionResult.Friendly),
            new CrystalProp
            {
                CrystalType = CrystalType.Large,
                Count = 10,
                PickupRecoveryHealth = 1000,
            },
            new CrystalProp
            {
                CrystalType = CrystalType.Medium,
                Count = 5,
                PickupRecoveryHealth = 500,
            },
            new CrystalProp
            {
                CrystalType = CrystalType.Small1,
                Count = 1,
                PickupRecoveryHealth = 100,
            },
            new BattleQuickChatProp { Id = 1 }
        );
    }

    /// <summary>
    /// Add copies the sequence into Rows at once, so the row function runs once per pair during
    /// this call, in the order given.
    /// </summary>
    private void AddOptions<TKey>(
        Func<TKey, int, Google.Protobuf.IMessage> row,
        params (TKey Key, int Value)[] options
    ) => Add(options.Select(option => row(option.Key, option.Value)));

    /// <summary>
    /// The results are positional: how this faction regards Team1, Team2 and Monster, in that
    /// order.
    /// </summary>
    private static FactionProp Faction(
        FactionType faction,
        FactionResult team1,
        FactionResult team2,
        FactionResult monster
    ) =>
        new()
        {
            Faction = faction,
            VsTeam1 = team1,
            VsTeam2 = team2,
            VsMonster = monster,
        };
}
