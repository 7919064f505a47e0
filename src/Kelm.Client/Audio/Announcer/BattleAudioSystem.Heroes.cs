/*
 * Turns kills, invasions and returns into voice lines. Each handler looks up its heroes or NPCs in
 * Mirror, gives up when a needed one is missing, and chooses a line by side, by whether the player
 * acted, and often by how many living invaders a side has. ByCount and ByPlace make the last
 * choices, with None standing for silence, and Say receives the result. Counts are taken from
 * Mirror during the call, so they are right only if Mirror already reflects the event.
 */
using static RES.VoiceOverOptionType;

namespace Kelm.Game;

// Comments on kills and invasions. Many are worded differently for a player who is away in the enemy's half.
public sealed partial class BattleAudioSystem
{
    private static int OwnFaction => (int)Mirror.GetSelfFactionType();
    private static int OtherFaction => (int)BattleSystem.GetOppositeFactionType(Mirror.GetSelfFactionType());
    private static int OurInvaders => GetInvidingHeroCount(OwnFaction, OtherFaction);
    private static int TheirInvaders => GetInvidingHeroCount(OtherFaction, OwnFaction);

    public void OnKillHero(int eid, int diedHeroEid)
    {
        // The killer may be any entity, not just a hero; its HeroInfo is looked at only where an
        // enemy hero matters.
        if (Mirror.GetHeroInfo(diedHeroEid) is not { } victim || Mirror.GetEntityInfo(eid) is not { } killer)
        {
            return;
        }

        // The order matters: one of our invaders is handled here whoever killed him, so the next
        // branch sees only those of our heroes who are not in the enemy's half.
        if (IsOurs(victim) && victim.InvadeFactionType == OtherFaction)
        {
            // The victim no longer counts once his health is 0. Of two invaders, the death of one
            // leaves 1 and gives the single-loss line; the death of the last leaves 0 and gives
            // the line for all; with two or more left nothing is said.
            Say(ByCount(OurInvaders, SelfAllInvadeHerosBeKilledVoiceOverId, SelfInvadeHeroBeKilledVoiceOverId));
        }
        else if (IsOurs(victim) && killer.HeroInfo is { } hero && IsEnemyInvader(hero))
        {
            Say(SelfHeroAtHomeKilledByEnemyHeroVoiceOverId);
        }
        else if (IsEnemyInvader(victim))
        {
            Say(ByCount(TheirInvaders, KillAllInvadeHerosVoiceOverId, KillInvadeHeroVoiceOverId));
        }
    }

    public void OnInvadeKillCountChange(int eid, int count)
    {
        // Kills by enemy heroes, and by entities that Mirror does not know as heroes, pass in
        // silence.
        if (!IsOurHero(eid))
        {
            return;
        }

        // Counts 1 to 3 each have a line; 0 and anything from 4 up give none.
        Say(
            Mirror.IsSelfHero(eid)
                ? ByCount(count, None, SelfKill1VoiceOverId, SelfKill2VoiceOverId, SelfKill3VoiceOverId)
                : ByCount(count, None, TeamerKill1VoiceOverId, TeamerKill2VoiceOverId, TeamerKill3VoiceOverId)
        );
    }

    public void OnInvadeSuccess(int eid)
    {
        if (Mirror.GetHeroInfo(eid)?.FactionType == OtherFaction)
        {
            var first = ByPlace(away: InvadeWarringVoiceOverId6, home: InvadeWarringVoiceOverId7);
            var second = ByPlace(away: InvadeWarringVoiceOverId8, home: InvadeWarringVoiceOverId9);
            // The arriving hero is part of the count, so 1 means a lone invader and 2 that a
            // second has joined; a third brings no line.
            Say(ByCount(TheirInvaders, None, first, second));
        }
        else if (IsOurHero(eid) && Mirror.IsSelfHero(eid))
        {
            Say(ByCount(OurInvaders, None, InvadeWarringVoiceOverId1, InvadeWarringVoiceOverId3));
        }
        else if (IsOurHero(eid))
        {
            // Only the line for a second invader depends on where the player is; a teammate who
            // goes in first gets the same line either way.
            var second = ByPlace(away: InvadeWarringVoiceOverId4, home: InvadeWarringVoiceOverId5);
            Say(ByCount(OurInvaders, None, InvadeWarringVoiceOverId2, second));
        }
    }

    public void OnInvadeBackSuccess(int eid)
    {
        // A dead hero gets no return line, nor does one that Mirror does not know.
        if (Mirror.GetHeroInfo(eid) is not { CharState: not (int)CharStateType.Dead } hero)
        {
            return;
        }

        if (hero.FactionType == OtherFaction)
        {
            var noneLeft = ByPlace(away: InvadeWarringVoiceOverId10, home: InvadeWarringVoiceOverId11);
            var oneLeft = ByPlace(away: InvadeWarringVoiceOverId12, home: InvadeWarringVoiceOverId13);
            // Counts those who remain, so the lines start at 0, unlike on arrival. When one of two
            // invaders goes back, 1 is left and oneLeft is chosen.
            Say(ByCount(TheirInvaders, noneLeft, oneLeft));
        }
        else if (IsOurs(hero))
        {
            // For the player's own return both lines are asked for; their priorities decide.
            if (Mirror.IsSelfHero(eid))
            {
                Say(InvadeWarringVoiceOverId14);
            }

            Say(ByPlace(away: InvadeWarringVoiceOverId15, home: InvadeWarringVoiceOverId16));
        }
    }

    public void OnHeroKillBoss(int eid, int bossEid)
    {
        if (!IsOurHero(eid) || Mirror.GetEntityInfo(bossEid)?.NpcInfo is not { } boss)
        {
            return;
        }

        // The player's own kill has one line per kind of boss; a teammate's is also worded by
        // where the player is. The last arm takes the one remaining case, a teammate's kill of a
        // boss not born on our side.
        Say(
            (BornAtHome: boss.BornFaction == OwnFaction, ByPlayer: Mirror.IsSelfHero(eid)) switch
            {
                (BornAtHome: true, ByPlayer: true) => KillBossWarringVoiceOverId1,
                (BornAtHome: true, ByPlayer: false) => ByPlace(
                    away: KillBossWarringVoiceOverId2,
                    home: KillBossWarringVoiceOverId3
                ),
                (BornAtHome: false, ByPlayer: true) => KillBossWarringVoiceOverId4,
                _ => ByPlace(away: KillBossWarringVoiceOverId5, home: KillBossWarringVoiceOverId6),
            }
        );
    }

    public void OnHeroKillSoldierMonster(int eid, int monsterEid)
    {
        // Only NPCs that the table shows as a boss ghost are remarked on; an NPC without a table
        // row compares unequal and stays silent.
        if (
            IsOurHero(eid)
            && Mirror.GetEntityInfo(monsterEid)?.NpcInfo is { } npc
            && Table.Instance.GetNpcProp(npc.NpcId)?.NpcShowType == NpcShowType.BossGhost
        )
        {
            Say(Mirror.IsSelfHero(eid) ? SelfKillBossGhostVoiceOverId : TeamerKillBossGhostVoiceOverId);
        }
    }

    /// <summary>
    /// False also for an unknown hero, so it must not be read as "enemy".
    /// </summary>
    private static bool IsOurHero(int eid) => Mirror.GetHeroInfo(eid) is { } hero && IsOurs(hero);

    private static bool IsEnemyInvader(HeroInfo hero) => !IsOurs(hero) && hero.InvadeFactionType == OwnFaction;

    /// <summary>
    /// Counts only living heroes marked as invading the given faction. An unknown team gives 0,
    /// which ByCount cannot tell from a team with no invaders left.
    /// </summary>
    private static int GetInvidingHeroCount(int factionType, int invadeFactionType) =>
        Mirror
            .GetTeamInfo(factionType)
            ?.HeroEntityInfo.Count(entity =>
                entity.HeroInfo is { CurHealth: > 0 } hero && hero.InvadeFactionType == invadeFactionType
            )
        ?? 0;

    /// <param name="lines">For the counts 0, 1, 2 and on; a higher count says nothing.</param>
    private static VoiceOverOptionType ByCount(int count, params VoiceOverOptionType[] lines) =>
        lines.ElementAtOrDefault(count);

    /// <summary>Chooses by where the player's own hero is.</summary>
    private static VoiceOverOptionType ByPlace(VoiceOverOptionType away, VoiceOverOptionType home) =>
        Mirror.GetHeroInfo(Mirror.GetSelfHeroEid()) is not { } self ? None
        : self.InvadeFactionType == OtherFaction ? away
        : home;
}
