/*
 * Builds the battle's NPCs: common ones, soldiers, summons, bosses, ghosts and trains. Each public
 * method calls CreateNpc for the shared components, adds the AI or path of its kind, enters the
 * NPC in mSoldiers or mSummonedNpcs where it belongs to one, and ends in SyncNpcToGame. The
 * snapshot is taken there, so changes to properties, status or AI must come before that call.
 * EntityTick removes an invalid NPC from both lists, so no method here has to undo its entry. A
 * null result means a missing row or a full container, and nothing is then listed or announced.
 */
namespace Kelm.Battle;

public sealed partial class EntityMgr
{
    public Entity? CreateCommonNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        bool enableVisibleCtrl
    )
    {
        if (
            CreateNpc(npcId, intensity, position, facing, scale, faction, enableVisibleCtrl: enableVisibleCtrl)
            is not { } npc
        )
        {
            return null;
        }
        // Only a tower gets an AI component here; other types leave this method with what
        // CreateNpc gave them.
        if (npc.npcProperty.NpcType == NpcType.Tower)
        {
            npc.AddComponent<TowerAi>().Init(npc.npcProperty.AI);
        }
        return SyncNpcToGame(npc);
    }

    public Entity? CreateSoldierNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        int pathId,
        FPVector3[] creatorPathPoints,
        int pressurePathIndex,
        SoldierLineProp? soldierLineProp,
        int healthPercent,
        int attackPercent
    )
    {
        if (CreateNpc(npcId, intensity, position, facing, scale, faction, enbaleRVO: true) is not { } npc)
        {
            return null;
        }
        // Without a line row the status is 0, which AddSoldierStatus takes as none.
        var bornStatus = soldierLineProp?.StatusEffectId ?? 0;
        // The status id is kept on the NPC as well as applied below, because
        // CreateSoldierSummonNpc reads it from the owner to give its summons the same one.
        npc.npcProperty.SetSoliderLineBornStatus(bornStatus);
        npc.npcProperty.SetHealthAndAttackProperty(healthPercent, attackPercent);
        SendDownLane(npc, creatorPathPoints, pathId, pressurePathIndex, startIndex: 0);
        AddSoldierStatus(npc, bornStatus);
        return EnlistSoldier(npc, pathId);
    }

    public Entity? CreateGuideNpc(int npcId, int intensity, FPVector3 position, FPVector3 facing, FactionType faction)
    {
        if (CreateNpc(npcId, intensity, position, facing, FP._1, faction, enbaleRVO: true) is not { } npc)
        {
            return null;
        }
        // The guide is listed with the soldiers, so GetSoldiers finds it, but it gets no
        // NpcPathFinder here. A summon it makes through CreateSoldierSummonNpc therefore takes the
        // branch without a lane.
        mSoldiers.Add(npc.Eid, npc);
        npc.AddComponent<SummonNpcAi>().Init(npc.npcProperty.AI);
        return SyncNpcToGame(npc);
    }

    public Entity? CreateSummonNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        bool isInherit,
        Entity? owner,
        Entity? sourceOwner
    )
    {
        if (
            CreateNpc(
                npcId,
                intensity,
                position,
                facing,
                scale,
                faction,
                isInherit,
                owner,
                sourceOwner,
                enableVisibleCtrl: true
            )
            is not { } npc
        )
        {
            return null;
        }
        // The AI follows the type in the NPC's row; a type other than these two gets no AI
        // component here but is still listed and announced.
        switch (npc.npcProperty.NpcType)
        {
            case NpcType.SummonMonster:
                npc.AddComponent<SummonNpcAi>().Init(npc.npcProperty.AI);
                break;
            case NpcType.Tower:
                npc.AddComponent<TowerAi>().Init(npc.npcProperty.AI);
                break;
        }
        mSummonedNpcs.Add(npc);
        return SyncNpcToGame(npc);
    }

    /// <summary>A soldier's summon, which walks on from where its owner is.</summary>
    public Entity? CreateSoldierSummonNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        bool isInherit,
        Entity owner,
        Entity? sourceOwner
    )
    {
        if (owner.npcPathFinder is not { } lane)
        {
            // The tutorial's stationary soldiers have no lane to pass on.
            return CreateSummonNpc(npcId, intensity, position, facing, scale, faction, isInherit, owner, sourceOwner);
        }
        var bornStatus = owner.npcProperty.SoliderLineBornStatusId;
        if (
            CreateNpc(
                npcId,
                intensity,
                position,
                facing,
                scale,
                faction,
                isInherit,
                owner,
                sourceOwner,
                enbaleRVO: true
            )
            is not { } npc
        )
        {
            return null;
        }
        npc.npcProperty.SetSoliderLineBornStatus(bornStatus);
        // The summon shares the owner's path and starts at the owner's current index: an owner at
        // index 3 gives startIndex 3, where a fresh soldier gets 0. It is enlisted in mSoldiers
        // and not in mSummonedNpcs.
        SendDownLane(npc, lane.Path, lane.PathId, lane.PressureIndex, lane.CurPathIndex);
        AddSoldierStatus(npc, bornStatus);
        return EnlistSoldier(npc, lane.PathId);
    }

    public Entity? CreateBoss(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        int bossGhostId,
        int rewardId,
        bool enableVisibleCtrl
    )
    {
        if (
            CreateNpc(npcId, intensity, position, facing, scale, faction, enableVisibleCtrl: enableVisibleCtrl)
            is not { } npc
        )
        {
            return null;
        }
        // The boss enters neither list, so callers that need it later must keep the returned
        // entity.
        npc.npcData.SetBossGhostId(bossGhostId);
        npc.AddComponent<BossAi>().Init(npc.npcProperty.AI, rewardId);
        return SyncNpcToGame(npc);
    }

    public Entity? CreateSoldierBossGhost(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        int pathId,
        FPVector3[] creatorPathPoints,
        int pressurePathIndex,
        int triggerHeroEid,
        int delayBornMs
    )
    {
        // The ghost walks a lane and is enlisted like a soldier, but it gets no avoidance and
        // neither the line's status nor the team's buff. The delay goes on to NpcBorn.
        if (CreateNpc(npcId, intensity, position, facing, scale, faction, delayBornMs: delayBornMs) is not { } npc)
        {
            return null;
        }
        npc.npcData.SetTriggerBossGhostHeroEid(triggerHeroEid);
        SendDownLane(npc, creatorPathPoints, pathId, pressurePathIndex, startIndex: 0);
        return EnlistSoldier(npc, pathId);
    }

    public Entity? CreateTrainNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        FPVector3[] creatorPathPoints
    )
    {
        if (CreateNpc(npcId, intensity, position, facing, scale, faction, enableVisibleCtrl: true) is not { } npc)
        {
            return null;
        }
        // The train follows its points without MonsterAi and is not enlisted, so GetSoldiers does
        // not return it. Path id and pressure index are fixed at 0.
        npc.AddComponent<NpcPathFinder>().Init(creatorPathPoints, pathId: 0, pressureIndex: 0, startIndex: 0);
        npc.AddComponent<Train>().Init();
        return SyncNpcToGame(npc);
    }

    /// <summary>
    /// Shared first half of every NPC factory. It neither lists nor announces the NPC, so the
    /// caller must finish with SyncNpcToGame, directly or through EnlistSoldier.
    /// </summary>
    private static Entity? CreateNpc(
        int npcId,
        int intensity,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        bool isInherit = false,
        Entity? owner = null,
        Entity? sourceOwner = null,
        bool enableVisibleCtrl = false,
        bool enbaleRVO = false,
        int delayBornMs = 0
    )
    {
        // Inheriting needs both the flag and an owner. With isInherit true and owner null, the NPC
        // takes its attributes from the table at the given intensity.
        var heirOf = isInherit ? owner : null;
        // The row is looked up before the character is created, so a bad id leaves no half-built
        // entity in the container. An heir passes null for the intensity, since its attributes
        // come from its owner and need no row of their own.
        if (
            FindNpcRow(npcId, heirOf is null ? intensity : null) is not { } prop
            || CreateCharacter(GameEntityType.Npc, position, facing, scale) is not { } npc
        )
        {
            return null;
        }
        npc.AddComponent<NpcProperty>();
        npc.AddComponent<NpcData>();
        npc.AddComponent<NpcBorn>();
        // The component is added here but initialised only after the skills, to keep its place in
        // the order below; without avoidance it stays null and that call is skipped.
        var avoidance = enbaleRVO ? npc.AddComponent<CharRVOController>() : null;

        // The order of the Init calls is the order in which the components tick and hear each other's events.
        npc.charState.Init();
        npc.charData.Init();
        npc.charProperty.Init(isHero: false);
        if (heirOf is null)
        {
            npc.npcProperty.Init(npcId, intensity, owner, sourceOwner);
        }
        else
        {
            // The level is copied before the inherited properties are set up, so it is already the
            // owner's when InitWithOwnerProperty runs.
            npc.charData.SetLevel(heirOf.charData.Level);
            npc.npcProperty.InitWithOwnerProperty(npcId, heirOf, sourceOwner);
        }
        npc.charModel.Init(prop.Model);
        npc.charStatus.Init();
        InitCollision(npc, prop.Model);
        npc.charMovement.Init();
        npc.charPathfinding.Init();
        InitStatusEffects(npc);
        // AttackSpeed is read at this moment, so the property components above must be initialised
        // first.
        npc.charSkill.Init(npc.charProperty.AttackSpeed);
        npc.charSkill.SetSkill(prop.Skill);
        npc.charSkillPreCast.Init();
        avoidance?.Init();
        npc.entityFaction.Init(faction);
        npc.npcData.Init();
        npc.npcBorn.Init(delayBornMs);
        InitTriggers(npc, prop.TriggerId);
        // Born comes after the triggers are set up but before the three Init calls below, so
        // nothing that reacts to it may count on move magic, taunt or storage being initialised.
        npc.charState.Born();
        npc.charMoveMagic.Init();
        npc.charTaunt.Init();
        npc.charStorage.Init();
        if (enableVisibleCtrl)
        {
            npc.AddComponent<VisibleControl>().Init(faction);
            // An NPC with visibility control starts out hidden.
            npc.visibleCtrl.HideSelf();
        }
        return npc;
    }

    /// <summary>The NPC's row, provided that it has attributes at the intensity, where one is asked for.</summary>
    private static NpcProp? FindNpcRow(int npcId, int? intensity)
    {
        if (Table.Instance.GetNpcProp(npcId) is not { } prop)
        {
            SLogger.ErrorFormat("NpcProp is null. id:{0}", npcId);
            return null;
        }
        // A null intensity skips this check. With a value, the attributes are looked up by the
        // row's NpcPropertyId, not by the NPC's id.
        if (intensity is { } level && Table.Instance.GetNpcPropertyProp(prop.NpcPropertyId, level) is null)
        {
            SLogger.ErrorFormat("NpcPropertyProp is null. PropertyId:{0}, intensity:{1}", prop.NpcPropertyId, level);
            return null;
        }
        return prop;
    }

    private static void SendDownLane(Entity npc, FPVector3[] path, int pathId, int pressureIndex, int startIndex)
    {
        npc.AddComponent<NpcPathFinder>().Init(path, pathId, pressureIndex, startIndex);
        npc.AddComponent<MonsterAi>().Init(npc.npcProperty.AI);
    }

    /// <summary>
    /// Applies up to two effects, each with the NPC itself as source. With bornStatus 0 and a team
    /// buff of 12, only 12 is added. The faction must be set before this call, since it selects the
    /// buff.
    /// </summary>
    private static void AddSoldierStatus(Entity npc, int bornStatus)
    {
        if (bornStatus != 0)
        {
            npc.charNormalStatusEffect.AddStatusEffect(bornStatus, npc.handle, 1);
        }
        if (World.SoldierLineBuffMgr.IsHaveSoldierLineBuff(npc.entityFaction.Faction, out var buff) && buff != 0)
        {
            npc.charNormalStatusEffect.AddStatusEffect(buff, npc.handle, 1);
        }
    }

    private Entity EnlistSoldier(Entity npc, int pathId)
    {
        npc.AddComponent<BaseAlertTrigger>().Init(pathId);
        // Add throws on an eid that is already present, so an NPC may be enlisted only once.
        mSoldiers.Add(npc.Eid, npc);
        return SyncNpcToGame(npc);
    }

    private static Entity SyncNpcToGame(Entity npc)
    {
        Announce(npc, EntitySnapshots.OfNpc(npc));
        return npc;
    }
}
