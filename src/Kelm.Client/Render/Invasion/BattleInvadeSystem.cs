namespace Kelm.Game;

/// <summary>Answers the battle screens' questions about invasions, afresh from the mirror each time.</summary>
public sealed class BattleInvadeSystem
{
    private int mMaxInvadeCount;

    private static BattleSystem Mirror => BattleSystem.Instance;

    public void Init() =>
        mMaxInvadeCount = Table.Instance.GetInvadeOption(InvadeOptionType.TeamMaxInvadeCount)?.Value ?? 0;

    public void Release() => mMaxInvadeCount = 0;

    public bool IsTeamBeInvade(FactionType faction) => FirstInvaderOf(faction) is not null;

    /// <returns>Battle milliseconds; -1 when that side has no invader.</returns>
    public int GetTeamBeInvadeTimeStamp(FactionType faction) => FirstInvaderOf(faction)?.InvadeTimeStamp ?? -1;

    /// <summary>Whether the player's team-mates who are abroad or coming back use up the team's limit.</summary>
    public bool IsHeroInInvadeOrInvadeBackLoadingOverMax() =>
        CountTeamMates(Mirror.GetSelfHeroEid()) is { } mates && mates.Abroad + mates.Returning >= mMaxInvadeCount;

    /// <summary>Whether a hero's team-mates use up the limit, counting those who are only setting out.</summary>
    public bool IsHeroInInvadeOverMax(int eid) => CountTeamMates(eid)?.Total >= mMaxInvadeCount;

    /// <summary>Whether the limit is used up, with a team-mate still on the way there or back.</summary>
    public bool IsTeamerInvadeLoading() =>
        Count((int)Mirror.GetSelfFactionType(), Mirror.GetSelfHeroEid()) is { } mates
        && mates.Leaving + mates.Returning > 0
        && mates.Total >= mMaxInvadeCount;

    /// <returns>When the team's longest invasion began; <see cref="int.MaxValue"/> for none, 0 for an unknown team.</returns>
    public int GetShorterInvadeTimeStamp(FactionType faction) => EarliestInvasion(faction, uid: null);

    /// <inheritdoc cref="GetShorterInvadeTimeStamp"/>
    public int GetPlayerInvadeTimeStamp(FactionType faction, ulong uid) => EarliestInvasion(faction, uid);

    private static HeroInfo? FirstInvaderOf(FactionType faction)
    {
        var heroes = Mirror.GetTeamInfo((int)BattleSystem.GetOppositeFactionType(faction))?.HeroEntityInfo;
        for (var i = 0; heroes is not null && i < heroes.Count; i++)
        {
            if (heroes[i].HeroInfo?.InvadeFactionType == (int)faction)
            {
                return heroes[i].HeroInfo;
            }
        }
        return null;
    }

    private static int EarliestInvasion(FactionType faction, ulong? uid)
    {
        if (Mirror.GetTeamInfo((int)faction)?.HeroEntityInfo is not { } heroes)
        {
            return 0;
        }

        var earliest = int.MaxValue;
        for (var i = 0; i < heroes.Count; i++)
        {
            if (
                heroes[i].HeroInfo is { InvadeStage: (int)InvadeStage.Invading } hero
                && (uid is null || hero.Uid == uid)
            )
            {
                earliest = Math.Min(earliest, hero.InvadeTimeStamp);
            }
        }
        return earliest;
    }

    private static Invaders? CountTeamMates(int eid) =>
        Mirror.GetEntityInfo(eid)?.HeroInfo is { } hero ? Count(hero.FactionType, eid) : null;

    private static Invaders? Count(int faction, int exceptEid)
    {
        if (Mirror.GetTeamInfo(faction)?.HeroEntityInfo is not { } heroes)
        {
            return null;
        }

        return new(
            InStage(InvadeStage.InvadeLoading),
            InStage(InvadeStage.Invading),
            InStage(InvadeStage.InvadeBackLoading)
        );

        int InStage(InvadeStage stage)
        {
            var count = 0;
            for (var i = 0; i < heroes.Count; i++)
            {
                if (heroes[i].Eid != exceptEid && heroes[i].HeroInfo?.InvadeStage == (int)stage)
                {
                    count++;
                }
            }
            return count;
        }
    }

    private readonly record struct Invaders(int Leaving, int Abroad, int Returning)
    {
        public int Total => Leaving + Abroad + Returning;
    }
}
