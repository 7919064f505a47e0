/*
 * Copies the live state of an entity into an EntityInfo, layer by layer: Of sets the identity, At
 * adds a given placement, WithTransform takes the placement from the entity itself, and OfHero and
 * OfNpc put the character's own record on top. Both character builders share FillViewState and
 * FillStatus, which write into the record's map and lists. Nothing here raises an event; SyncMgr's
 * creation methods take the finished records.
 */
namespace Kelm.Battle;

/// <summary>Builds the records by which the presentation first learns of an entity. Every record is fresh.</summary>
internal static class EntitySnapshots
{
    public static EntityInfo Of(Entity entity) => new() { Eid = entity.Eid, Type = (int)entity.entityType.Type };

    /// <summary>
    /// Positions, rotations and scale become floats here, on their way out. A caller that omits
    /// facing or scale sends the default of its type, not the entity's own value; WithTransform is
    /// the one that reads the entity's transform.
    /// </summary>
    public static EntityInfo At(Entity entity, FPVector3 position, FPVector3 facing = default, FP scale = default)
    {
        var info = Of(entity);
        (info.PosX, info.PosY, info.PosZ) = (position.X.AsFloat, position.Y.AsFloat, position.Z.AsFloat);
        (info.RotX, info.RotY, info.RotZ) = (facing.X.AsFloat, facing.Y.AsFloat, facing.Z.AsFloat);
        info.Scale = scale.AsFloat;
        return info;
    }

    public static EntityInfo WithTransform(Entity entity) =>
        At(entity, entity.transform.Position, entity.transform.Rotation, entity.transform.Scale);

    public static EntityInfo OfHero(Entity hero)
    {
        var info = WithTransform(hero);
        // Current health comes from charData but the maximum from charProperty. InvadeFactionType
        // starts at FactionType.Max whatever the hero is doing.
        info.HeroInfo = new()
        {
            HeroId = hero.heroProperty.HeroId,
            Index = hero.hero.Index,
            FactionType = (int)hero.entityFaction.Faction,
            CharState = (int)hero.charState.CharStateType,
            CurHealth = hero.charData.Health,
            MaxHealth = hero.charProperty.Health,
            Level = hero.charData.Level,
            ObjHandleIndex = hero.handle.index,
            CurExp = hero.heroData.Exp,
            Uid = hero.hero.Uid,
            Crystal = hero.heroData.Crystal,
            MaxCrystal = hero.heroData.MaxCrystal,
            InvadeFactionType = (int)FactionType.Max,
            AttackMode = hero.hero.AttackMode,
            SearchTargetMode = hero.hero.SearchTargetMode,
            MoveSpeed = hero.charProperty.MoveSpeed,
            StatisticsData = new(),
        };
        foreach (var item in hero.heroSkill.GetHeroSkills())
        {
            // Keyed by slot, so of two skills that share a slot the later one would stand.
            var skill = BattleUtil.GetSkillInfo(item);
            info.HeroInfo.SkillInfos[skill.SkillSlot] = skill;
        }
        FillViewState(hero, info.HeroInfo.ViewState);
        FillStatus(hero, info.HeroInfo.Status, info.HeroInfo.StatusEffectInfos);
        return info;
    }

    public static EntityInfo OfNpc(Entity npc)
    {
        var info = WithTransform(npc);
        info.NpcInfo = new()
        {
            NpcId = npc.npcProperty.NpcId,
            OwnerEid = npc.npcProperty.SourceOwnerHandle.inner_id,
            FactionType = (int)npc.entityFaction.Faction,
            CurHealth = npc.charData.Health,
            MaxHealth = npc.charProperty.Health,
            TriggerBossGhostHeroEid = npc.npcData.TriggerBossGhostHeroEid,
            BossGhostId = npc.npcData.BossGhostId,
            CharState = (int)npc.charState.CharStateType,
            IsBorn = npc.npcBorn.IsBorn,
        };
        // An NPC without visibleCtrl keeps an empty ViewState map; its status lists are filled
        // either way.
        if (npc.visibleCtrl is not null)
        {
            FillViewState(npc, info.NpcInfo.ViewState);
        }
        FillStatus(npc, info.NpcInfo.Status, info.NpcInfo.StatusEffectInfos);
        return info;
    }

    private static void FillViewState(Entity character, MapField<int, int> viewState)
    {
        // The view state is a fixed starting picture, not a visibility lookup: with own faction 1
        // and enemy factions 2 and 3, the map becomes 1 to Expose, 2 and 3 to Hide.
        var faction = character.entityFaction.Faction;
        viewState[(int)faction] = (int)RendererViewStatus.Expose;
        List<int> enemies = [];
        Table.Instance.GetEnemyViewFaction(faction, enemies);
        foreach (var enemy in enemies)
        {
            viewState[enemy] = (int)RendererViewStatus.Hide;
        }
    }

    /// <summary>
    /// Effects from three separate holders end in one list, in the order normal, trigger, damage
    /// change; the category on each entry is what tells them apart afterwards. Only normal effects
    /// pass on their OverlapLayer; the other two kinds are sent with a layer of 1.
    /// </summary>
    private static void FillStatus(Entity character, RepeatedField<int> status, RepeatedField<StatusEffectInfo> effects)
    {
        foreach (var flag in character.charStatus.GetAllStatus())
        {
            status.Add((int)flag);
        }
        foreach (var effect in character.charNormalStatusEffect.GetAllStatusEffect())
        {
            effects.Add(Describe(effect, StatusEffectCategory.Normal, effect.OverlapLayer));
        }
        foreach (var effect in character.charTriggerStatusEffect.GetAllStatusEffect())
        {
            effects.Add(Describe(effect, StatusEffectCategory.Trigger, layer: 1));
        }
        foreach (var effect in character.charDamageChangeStatusEffect.GetAllStatusEffect())
        {
            effects.Add(Describe(effect, StatusEffectCategory.DamageChange, layer: 1));
        }
    }

    private static StatusEffectInfo Describe(StatusEffect effect, StatusEffectCategory category, int layer) =>
        new()
        {
            Guid = effect.Guid,
            DataId = effect.ID,
            StatusEffectCategory = (int)category,
            Duration = effect.Duration,
            Elapse = effect.Elapse,
            Layer = layer,
        };
}
