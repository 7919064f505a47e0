using Kelm.Battle;
using ProtoComm;

namespace Kelm.Game;

/// <summary>Turns the server's match into the simulation's start data, with the own party's team marked.</summary>
internal static class MatchBattleData
{
    /// <returns>Null, with a logged reason, when the match cannot be played.</returns>
    public static BattleData? Build(MatchInfo match)
    {
        if (MatchStart.Create(match) is not { } data)
        {
            return null;
        }

        if (PlayerSystem.Instance.TeamSystem is { } party)
        {
            foreach (var fighter in data.Fighters.Where(fighter => party.IsTeamer(fighter.Uid)))
            {
                fighter.TeamId = party.GetTeamId();
            }
        }
        return data;
    }
}
