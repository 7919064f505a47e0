/*
 * Fills a tutorial battle's fighter list from the level's set-up and the account's data.
 * InitFighterData walks the set-up's heroes seat by seat and gives each a uid and a team. The one
 * whose uid is selfUid is completed from the account lookups below, the others as robots. Those
 * lookups give null or 0 when the account data is missing.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Casts a tutorial battle: the player's own hero and cards among the robots that the level names.</summary>
public static class GuidePlayerDataCenter
{
    private const int FirstBlueUid = 1;
    private const int FirstRedUid = 10;

    private static HeroSystemInfo? Owned => PlayerSystem.Instance.GetPlayerInfo()?.HeroSystemInfo;

    /// <summary>The set-up's heroes fill the blue team first; the red team may be short or empty.</summary>
    public static void InitFighterData(BattleData battleData, ulong selfUid, GuideInitData setUp)
    {
        if (GetSelfUsedSkills() is not { } ownCards)
        {
            // With no fighter added, LocalBattleBase.TryEnter finds no player in the list and
            // refuses the battle.
            SLogger.Error("Guide selectSkills is null");
            return;
        }
        foreach (var (seat, entry) in setUp.Heros.Take(2 * setUp.PerTeamNum).Index())
        {
            var isBlue = seat < setUp.PerTeamNum;
            // With three to a team, seats 0 to 2 get uids 1 to 3 and seats 3 to 5 get 10 to 12.
            var fighter = new FighterData
            {
                Uid = (ulong)(isBlue ? FirstBlueUid + seat : FirstRedUid + seat - setUp.PerTeamNum),
                NickName = LanMgr.Instance.GetText(entry.NameKey),
                TeamFlag = (int)(isBlue ? TeamFlag.TeamBlue : TeamFlag.TeamRed),
            };
            if (fighter.Uid == selfUid)
            {
                // The name still comes from the set-up, but hero, cards and card levels are the
                // player's own.
                fighter.Hero = GetSelfHeroId();
                battleData.Fighters.Add(fighter.WithCards(ownCards, GetCardLevel));
                continue;
            }
            (fighter.Hero, fighter.IsRobot, fighter.AiLevel, fighter.AiModel) = (
                entry.Id,
                true,
                setUp.AiLevel,
                setUp.AiMode
            );
            battleData.Fighters.Add(fighter.WithCards(Table.Instance.GetHeroAiSkillCard(entry.Id, setUp.AiMode)));
        }
    }

    public static int GetSelfHeroId() => PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.FightHeroId ?? 0;

    /// <summary>
    /// Null when the hero is not owned or its used group index has no entry.
    /// </summary>
    public static IReadOnlyList<int>? GetSelfUsedSkills() =>
        Owned?.HeroInfoMap.GetValueOrDefault(GetSelfHeroId()) is { } hero
            ? hero.SkillCardGroupInfoMap.GetValueOrDefault(hero.UsedSkillCardGroupIdx)?.SkillCardId
            : null;

    public static int GetCardLevel(int card) => Owned?.SkillCardInfoMap.GetValueOrDefault(card)?.Level ?? 0;
}
