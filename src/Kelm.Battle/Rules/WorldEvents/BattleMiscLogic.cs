/*
 * Connects battle events to the match rules. Init registers every pair in the Handlers table and
 * Release unregisters the same pairs, so the two calls belong together. Handlers read their
 * arguments from the event's general-purpose fields, whose meaning differs from one event type to
 * another. CreditedHero and Count are shared by the damage, kill and crystal rules. The handlers
 * here pass on boss point views, score checks and lane pressure, and keep the invasion effect up
 * to date.
 */
namespace Kelm.Battle;

/// <summary>The match rules that react to world events: rewards, statistics, invasions, crystals and pressure.</summary>
public sealed partial class BattleMiscLogic
{
    private static GameWorld World => GameWorld.Instance;

    /// <summary>
    /// Built anew on each access, which still works for Release because delegates with the same
    /// method and target compare equal. A new rule needs only a row here to be both registered and
    /// unregistered.
    /// </summary>
    private (BattleEventType Type, BattleEventMgr.BattleEventHandler Handler)[] Handlers =>
        [
            (BattleEventType.AssignCrystal, HandleAssignCrystal),
            (BattleEventType.EnterCrazyMode, HandleEnterCrazyMode),
            (BattleEventType.CharDead, HandleCharDead),
            (BattleEventType.ChangeRefreshPointsState, HandleChangeRefreshPointsState),
            (BattleEventType.Invade, HandleInvadedExposed),
            (BattleEventType.DropCrystal, HandleDropCrystal),
            (BattleEventType.HeroKill, HandleHeroKill),
            (BattleEventType.FirstBloodKill, HandleFirstBloodKill),
            (BattleEventType.CharDamage, HandleCharDamage),
            (BattleEventType.UpdateTeamPressure, HandleTeamPressure),
            (BattleEventType.TeamScoreChange, HandleTeamScoreChange),
        ];

    public void Init()
    {
        foreach (var (type, handler) in Handlers)
        {
            World.BattleEventMgr.Register(type, handler);
        }
    }

    public void Release()
    {
        foreach (var (type, handler) in Handlers)
        {
            World.BattleEventMgr.Unregister(type, handler);
        }
    }

    /// <summary>The hero that answers for an act: the actor itself, or the hero that summoned it.</summary>
    private static Entity? CreditedHero(object? actor) =>
        actor switch
        {
            Entity { entityType.Type: GameEntityType.Hero } hero => hero,
            Entity { entityType.Type: GameEntityType.Npc } npc
                when npc.npcProperty.SourceOwnerHandle.Get<Entity>()
                    is { entityType.Type: GameEntityType.Hero } owner => owner,
            _ => null,
        };

    private static void Count(Entity hero, BattleStatisticsType type, int amount = 1) =>
        hero.heroStatistics.ChangeStatisticsData(type, amount);

    private static void HandleChangeRefreshPointsState(BattleEvent e) =>
        (e.obj1 as Entity)?.bossRefreshPoint?.UpdateViewState((FactionType)e.int1);

    private static void HandleTeamScoreChange(BattleEvent e) => World.ScorePressureMgr.CheckScoreDiffer();

    private static void HandleTeamPressure(BattleEvent e)
    {
        // Only valid NPCs that belong to a side exert pressure; monsters and entities already
        // invalid are ignored.
        if (
            e.obj1
            is not Entity
            {
                IsValid: true,
                entityType.Type: GameEntityType.Npc,
                entityFaction.Faction: not FactionType.Monster
            } npc
        )
        {
            return;
        }
        // The second flag matters only for a soldier that adds pressure; one that leaves gives
        // back whatever ReleasePressure returns.
        var (leaves, nearBase) = (e.int1 == 1, e.int2 == 1);
        // Pressure is booked on the faction opposing the soldier, not on its own.
        var pressed = Table.Instance.GetEnemyTeamFaction(npc.entityFaction.Faction);
        World.TeamMgr.UpdatePressureScore(
            pressed,
            leaves ? -npc.npcProperty.ReleasePressure() : npc.npcProperty.GetPressure(nearBase)
        );
    }

    // Heroes at home wear a status effect for as long as an enemy stands in their half.
    private static void HandleInvadedExposed(BattleEvent e)
    {
        var (invaded, arrived) = ((FactionType)e.int2, e.int3 == 1);
        // This event carries a handle, not an entity, so the invader may be gone by now; then
        // neither the effects nor the invaded list change.
        if (
            e.obj1 is not ObjHandle handle
            || handle.Get<Entity>() is not { } invader
            || World.TeamMgr.GetHeros(invaded) is not { } defenders
        )
        {
            return;
        }
        var effectId = Table.Instance.GetInvadeOption(InvadeOptionType.InvadedStatusEffect)?.Value ?? 0;
        foreach (var defender in defenders)
        {
            // One pair has no case: when an enemy arrives while a defender is away, that defender
            // is not at home and gets no effect.
            switch (arrived, away: defender.invade.IsInvaded)
            {
                case (arrived: true, away: false):
                    defender.charNormalStatusEffect.AddStatusEffect(effectId, defender.handle, 1);
                    break;
                // The invader has just gone home while this defender is still in the invader's
                // half, so it is now the invader that must wear the effect.
                case (arrived: false, away: true):
                    invader.charNormalStatusEffect.AddStatusEffect(effectId, invader.handle, 1);
                    break;
                // The defender is at home and the invader has left, so the effect ends.
                case (arrived: false, away: false):
                    defender.charNormalStatusEffect.RemoveStatusEffect(effectId);
                    break;
            }
        }
        // The list changes only after the effects have been settled.
        World.TeamMgr.UpdateTeamInvadedList(invaded, invader, add: arrived);
        // The robots' world is told of arrivals only, not of departures.
        if (arrived)
        {
            World.AIGameWorld.TriggerInvading(handle);
        }
    }
}
