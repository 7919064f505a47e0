/*
 * Answers whether a process or an event of the tutorial may run now. GuideSystem passes the names
 * from a script row to CheckPrecondition, which finds each one's table row and tests it by type.
 * No state is kept: each answer comes from the player's current record, the tables and the open
 * lobby, so it can change between two parameters.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Tests the player's record and the lobby for the tutorial. A name without a row blocks nothing.</summary>
public static class GuidePrecondition
{
    private static PlayerInfo? Player => PlayerSystem.Instance.GetPlayerInfo();

    /// <summary>Null while the lobby is not showing.</summary>
    private static int? LobbyTag =>
        UIMgr.Instance.GetView(EViewType.ViewMainInterface) is ViewMainInterface lobby && lobby.IsShowing()
            ? (int)lobby.GetCurTag()
            : null;

    /// <summary>
    /// All names must pass. An empty list passes, and the first failure ends the test.
    /// </summary>
    public static bool CheckPrecondition(IEnumerable<string> preconditions) => preconditions.All(CheckPrecondition);

    /// <summary>
    /// Comparisons with a missing record or table row come out false, so most types block while
    /// data is absent. The two menu types are the exception: they pass without a parameter or while
    /// the lobby is not showing. For the stage award the parameter must be exactly the next one:
    /// with 2 as the highest award received, 3 passes and 2 or 4 fail. Types without an arm pass.
    /// </summary>
    public static bool CheckPrecondition(string precondition) =>
        GuideRows.Find(precondition, Table.Instance.GetGuidePreconditionProp, "配表错误，找不到此引导前置条件:{0}")
            is not { } row
        || row.Type switch
        {
            GuidePreconditionType.NotGetNoviceGuideStageAward => row.Para is [var award, ..]
                && Player?.RoleInfo?.GetMaxNoviceGuideAwardId + 1 == award,
            GuidePreconditionType.NotUnlockChest => AwardChestStatus(row) is ChestStatus.ToBeUnlock,
            GuidePreconditionType.NotOpenChest => AwardChestStatus(row)
                is ChestStatus.Unlocking
                    or ChestStatus.ToBeOpen,
            GuidePreconditionType.NotSetHero => row.Para is [var hero, ..]
                && Player?.FightDataInfo is { } fight
                && fight.FightHeroId != hero,
            GuidePreconditionType.NotSetSkillCard => row.Para is [var card, ..]
                && GuidePlayerDataCenter.GetSelfUsedSkills()?.Contains(card) == false,
            GuidePreconditionType.NotLevelUpSkillCard => row.Para is [var card, ..]
                && Player?.HeroSystemInfo?.SkillCardInfoMap.GetValueOrDefault(card)?.Level
                    <= Table.Instance.GetSkillCardProp(card)?.InitLevel,
            GuidePreconditionType.NotSetName => PlayerSystem.Instance.IsCanChangeName(),
            GuidePreconditionType.NotSendGuideEnd => Player?.RoleInfo is { NoviceGuideEndTimestamp: 0 },
            GuidePreconditionType.MainInterfaceMenuIsTargetMenu => row.Para is not [var tag, ..]
                || LobbyTag is null
                || LobbyTag == tag,
            GuidePreconditionType.MainInterfaceMenuIsNotTargetMenu => row.Para is not [var tag, ..] || LobbyTag != tag,
            GuidePreconditionType.EnableLevelUpSkillCard => Player?.HeroSystemInfo is { } owned
                && owned.SkillCardInfoMap.Any(entry => HasPiecesToUpgrade(owned, entry.Key, entry.Value.Level)),
            _ => true,
        };

    // The slot is also the chest's place in the award's list.
    private static ChestStatus? AwardChestStatus(GuidePreconditionProp row) =>
        row.Para is [var slot, var awardId, ..]
        && Table.Instance.GetGuideAwardProp(awardId)?.AssetDatas.ElementAtOrDefault(slot - 1)
            is { AssetType: AssetType.Chest } asset
        && Player?.ChestSystemInfo?.ChestInfoMap.GetValueOrDefault(slot) is { } chest
        && chest.ChestId == asset.AssetId
            ? (ChestStatus)chest.Status
            : null;

    /// <summary>
    /// The cost is looked up for the card's present level. With a cost of 10, ten pieces are enough
    /// and nine are not; without a level row, a cost row or an entry for the pieces the answer is
    /// false.
    /// </summary>
    private static bool HasPiecesToUpgrade(HeroSystemInfo owned, int cardId, int level) =>
        Table.Instance.GetSkillCardLevel(cardId, level) is { } row
        && owned.PiecesOf(cardId)?.Count >= Table.Instance.GetSkillCardUpgradeCost(row.CostId)?.CostPieceNum;
}
