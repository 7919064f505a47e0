/*
 * Creates entities straight through the entity manager of the global GameWorld, so a battle must
 * have been started first. Both methods pass the result through Assert.IsType, which fails the
 * test at once on null or on another type.
 */
namespace Kelm.Battle.Tests;

/// <summary>Puts single neutral NPCs into the running battle.</summary>
internal static class Npcs
{
    /// <summary>Only a tower gets an AI this way.</summary>
    public static Entity Create(int npcId, FPVector3 position) =>
        Assert.IsType<Entity>(
            GameWorld.Instance.EntityMgr.CreateCommonNpc(
                npcId,
                1,
                position,
                FPVector3.Forward,
                FP._1,
                FactionType.Monster,
                false
            )
        );

    /// <summary>
    /// Takes no id: the boss and the ghost that goes with it are the arena's fixed ones.
    /// </summary>
    public static Entity CreateBoss(FPVector3 position) =>
        Assert.IsType<Entity>(
            GameWorld.Instance.EntityMgr.CreateBoss(
                Arena.Boss,
                1,
                position,
                FPVector3.Forward,
                FP._1,
                FactionType.Monster,
                Arena.Ghost,
                0,
                false
            )
        );
}
