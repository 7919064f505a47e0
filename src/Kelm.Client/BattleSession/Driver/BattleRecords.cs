using Kelm.Battle;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The pieces of a battle's start data and result that every kind of session builds alike.</summary>
internal static class BattleRecords
{
    /// <summary>Start data without fighters; null, with a logged reason, when the level is unknown.</summary>
    public static BattleData? NewBattleData(int levelId, int randSeed, int framesPerSecond) =>
        MatchStart.NewBattleData(levelId, randSeed, framesPerSecond);

    /// <returns>False when the card has no such level.</returns>
    public static bool TryAddCardBonus(FighterData fighter, int card, int level) =>
        MatchStart.TryAddCardBonus(fighter, card, level);

    /// <summary>Gives a fighter of a local battle its cards, at level 1 unless <paramref name="levelOf"/> knows better.</summary>
    public static FighterData WithCards(
        this FighterData fighter,
        IEnumerable<int> cards,
        Func<int, int>? levelOf = null
    )
    {
        foreach (var card in cards)
        {
            fighter.InitSkills.Add(card);
            var level = levelOf?.Invoke(card) ?? 1;
            if (!TryAddCardBonus(fighter, card, level))
            {
                SLogger.ErrorFormat("skillCardLevel == null, SkillId:{0}, Lv:{1}", card, level);
            }
        }
        return fighter;
    }

    /// <summary>The winner and the scores.</summary>
    public static BattleStatistics Outcome(BattleResultInfo result) =>
        new()
        {
            WinTeamFlag = result.WinTeamFlag,
            EndFlag = true,
            TeamBaseHealth =
            {
                result.BattleDataStatistics.TeamBaseHealth.Select(entry => new TeamBaseHealth
                {
                    TeamFlag = entry.TeamFlag,
                    Health = entry.TeamBaseHealth,
                }),
            },
        };
}
