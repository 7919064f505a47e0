/*
 * Keeps the Entities table and announces what enters, leaves or moves in it. Single entities,
 * batches and the heroes of a team all go through AddEntity, which stores first and then posts the
 * creation event that Announcements gives for the kind; DestoryEntity takes its event from the
 * same table. A new kind therefore needs an entry there, or it is logged as unsupported.
 * CreateTeam must settle mSelfEid before it adds heroes, because the handlers treat the player's
 * own hero differently.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    // How each kind is announced. None is silence: a tether waits for its target, and nothing shows a point's end.
    private static readonly Dictionary<GameEntityType, (EEventType Created, EEventType Destroyed)> Announcements = new()
    {
        [GameEntityType.Hero] = (EEventType.BattleCreateChar, EEventType.BattleDestoryChar),
        [GameEntityType.Npc] = (EEventType.BattleCreateChar, EEventType.BattleDestoryChar),
        [GameEntityType.AreaMagic] = (EEventType.BattleCreateAreaMagic, EEventType.BattleDestoryAreaMagic),
        [GameEntityType.FlyMagic] = (EEventType.BattleCreateFlyMagic, EEventType.BattleDestoryFlyMagic),
        [GameEntityType.TeamBase] = (EEventType.BattleCreateTeamBase, EEventType.BattleDestoryTeamBase),
        [GameEntityType.BossRefreshPoint] = (EEventType.BattleCreateBossRefreshPoint, EEventType.None),
        [GameEntityType.Crystal] = (EEventType.BattleCreateCrystal, EEventType.BattleDestoryCrystal),
        [GameEntityType.BuffItemCreator] = (
            EEventType.BattleCreateBuffItemCreator,
            EEventType.BattleDestoryBuffItemCreator
        ),
        [GameEntityType.ConnectionMagic] = (EEventType.None, EEventType.BattleDestoryConnectionMagic),
        [GameEntityType.GatherItem] = (EEventType.BattleCreateGatherItem, EEventType.BattleDestoryGatherItem),
    };

    internal void CreateEntity(CreateEntity e) => AddEntity(e.EntityInfo);

    internal void CreateEntitys(CreateEntitys e)
    {
        foreach (var entity in e.EntityInfo)
        {
            AddEntity(entity);
        }
    }

    internal void DestoryEntity(DestoryEntity e)
    {
        // The record is fetched before the removal because its type chooses the event and a
        // character's record travels with it. An unknown Eid is ignored.
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        // Removed before the event is posted, so a listener can no longer find the entity in the
        // table. An unsupported kind is removed as well and only then logged.
        Entities.Remove(e.Eid);
        if (!Announcements.TryGetValue((GameEntityType)entity.Type, out var announcement))
        {
            SLogger.ErrorFormat("DestoryEntity Not Support, EntityType:{0}", entity.Type);
        }
        else if (announcement.Destroyed != EEventType.None)
        {
            // Characters hand over their record, since the table no longer holds it; for other
            // kinds listeners get only the Eid.
            Post(announcement.Destroyed, e.Eid, object1: entity.IsCharacter() ? entity : null);
        }
    }

    internal void CreateTeam(CreateTeam e)
    {
        foreach (var team in e.TeamInfo)
        {
            // Keyed by faction, so a later message for the same faction replaces the team instead
            // of adding a second one.
            GetTeamSystemInfo().TeamInfoMap[team.FactionType] = team;
        }

        var heroes = e.TeamInfo.SelectMany(team => team.HeroEntityInfo).ToList();
        // If no hero in this message belongs to the player, the previous mSelfEid stays. If
        // several match, the last one counts.
        mSelfEid = heroes.FindLast(hero => hero.HeroInfo?.Uid == SelfUid)?.Eid ?? mSelfEid;

        // The battle screens open on this message, in time to hear of the heroes.
        Post(EEventType.SystemSetSelfEidComplete);
        // Each hero is stored and gets its own creation event here, ahead of BattleCreateTeam, so
        // by that event the heroes can be looked up.
        heroes.ForEach(AddEntity);
        Post(EEventType.BattleCreateTeam, mSelfEid);
        BattleAudioSystem?.OnCreateTeam();
    }

    internal void EntityPosChange(EntityPosChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        (entity.PosX, entity.PosY, entity.PosZ) = (e.X, e.Y, e.Z);
        // The player's own hero goes to the preview alone and posts no position event. Other
        // characters and flying magic post one, while the remaining kinds only have their stored
        // position changed. Rotation follows the same split.
        if (IsSelfHero(e.Eid))
        {
            BattlePreview?.OnPosChange(new(e.X, e.Y, e.Z), e.Immediate);
        }
        else if (entity.IsCharacter())
        {
            PostVector(EEventType.BattleCharPosChange, e.Eid, new(e.X, e.Y, e.Z), e.Immediate);
        }
        else if (entity.Type == (int)GameEntityType.FlyMagic)
        {
            PostVector(EEventType.BattleFlyMagicPosChange, e.Eid, new(e.X, e.Y, e.Z), e.Immediate);
        }
    }

    internal void EntityRotChange(EntityRotChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        (entity.RotX, entity.RotY, entity.RotZ) = (e.X, e.Y, e.Z);
        if (IsSelfHero(e.Eid))
        {
            BattlePreview?.OnRotChange(new(e.X, e.Y, e.Z), e.Immediate);
        }
        else if (entity.IsCharacter())
        {
            PostVector(EEventType.BattleCharRotChange, e.Eid, new(e.X, e.Y, e.Z), e.Immediate);
        }
        else if (entity.Type == (int)GameEntityType.FlyMagic)
        {
            PostVector(EEventType.BattleFlyMagicRotChange, e.Eid, new(e.X, e.Y, e.Z), e.Immediate);
        }
    }

    internal void EntityScaleChange(EntityScaleChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        entity.Scale = e.Scale;
        // Unlike position and rotation, scale makes no exception for the player's own hero. The
        // value travels in the first of the three floats.
        if (entity.IsCharacter())
        {
            Post(EEventType.BattleCharScaleChange, e.Eid, floats1To3: (e.Scale, 0, 0));
        }
    }

    /// <summary>
    /// Fixes how a vector is packed for the position and rotation events: X, Y, Z in the three
    /// floats and the immediate flag in bool1. Listeners must unpack it in that order.
    /// </summary>
    internal static void PostVector(EEventType type, int eid, Vector3 value, bool immediate) =>
        Post(type, eid, bool1: immediate, floats1To3: (value.X, value.Y, value.Z));

    /// <summary>
    /// Accepts null because a protobuf message field that was not set reads as null.
    /// </summary>
    private void AddEntity(EntityInfo? entity)
    {
        if (entity is null)
        {
            return;
        }

        // Replaces an entry with the same Eid. This comes before the checks below, so an
        // unsupported, silent or unborn entity is still found by later messages.
        Entities[entity.Eid] = entity;
        if (!Announcements.TryGetValue((GameEntityType)entity.Type, out var announcement))
        {
            SLogger.ErrorFormat("CreateEntity Not Support, EntityType:{0}", entity.Type);
            return;
        }
        // Two cases stay quiet: a kind whose Created is None, such as ConnectionMagic, and an NPC
        // not yet born, which NpcBornNtf announces later. The pattern does not match when NpcInfo
        // is null, so other kinds pass.
        if (announcement.Created == EEventType.None || entity.NpcInfo is { IsBorn: false })
        {
            return;
        }

        var teamBase = entity.TeamBaseInfo;
        if (teamBase is not null)
        {
            // Linked before the event, so that a listener can already get from the team to its
            // base. A faction without team info is skipped.
            GetTeamInfo(teamBase.FactionType)?.TeamBaseEid = entity.Eid;
        }

        Post(announcement.Created, entity.Eid, object1: entity);
        if (teamBase is not null)
        {
            BattleAudioSystem?.InitTeamBaseScore(teamBase.CurHealth, teamBase.FactionType);
        }
    }
}
