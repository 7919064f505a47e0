/*
 * Keeps the drawn characters by entity id and runs their lives. A create event leads to
 * CreateRenderChar, which takes an object from the pool and registers it only once Init has
 * succeeded. Update advances the characters, then removes those whose Delete is set; Release
 * unsubscribes and gives back the rest. Both ways out go through Recycle, which frees the model
 * before the object returns to the pool.
 */
namespace Kelm.Game;

/// <summary>Owns the drawn heroes and NPCs of a battle, and turns the mirror's events into what they show.</summary>
public sealed partial class RenderCharMgr
{
    private readonly Dictionary<int, RenderChar> mRenderCharDic = [];
    /// <summary>
    /// Filled during the walk in Update and emptied after it, so the dictionary is not changed
    /// while it is being enumerated.
    /// </summary>
    private readonly List<RenderChar> mTempDeleteList = [];
    private readonly EventScope mEvents = new();

    /// <summary>
    /// Gives 0 when the entity, its row or both kinds of info are missing. Hero info is tested
    /// before NPC info.
    /// </summary>
    public static int GetModelId(EntityInfo? entityInfo)
    {
        switch (entityInfo)
        {
            case null:
                SLogger.Error("entityInfo == null");
                return 0;
            case { HeroInfo: { } hero }:
                return FindHeroProp(hero)?.Model ?? 0;
            case { NpcInfo.NpcId: var npcId }:
                var row = Table.Instance.GetNpcProp(npcId);
                if (row is null)
                {
                    SLogger.ErrorFormat("NpcProp is null. npcId:{0}", npcId);
                }

                return row?.Model ?? 0;
            default:
                return 0;
        }
    }

    public RenderChar? GetRenderChar(int eId) => mRenderCharDic.GetValueOrDefault(eId);

    public void Update()
    {
        foreach (var character in mRenderCharDic.Values)
        {
            character.Update();
            if (character.Delete)
            {
                mTempDeleteList.Add(character);
            }
        }
        foreach (var character in mTempDeleteList)
        {
            DestoryRenderChar(character.Eid);
        }

        mTempDeleteList.Clear();
    }

    public void Release()
    {
        // Handlers go first, so that no event reaches a character that is being given back.
        mEvents.Clear();
        foreach (var character in mRenderCharDic.Values)
        {
            Recycle(character);
        }

        mRenderCharDic.Clear();
    }

    private static HeroProp? FindHeroProp(HeroInfo hero)
    {
        var row = Table.Instance.GetHeroProp(hero.HeroId);
        if (row is null)
        {
            SLogger.ErrorFormat("HeroProp is null. heroId:{0}", hero.HeroId);
        }

        return row;
    }

    /// <summary>
    /// An entity with neither kind of info compares null with a number, which is false, so it
    /// counts as not own.
    /// </summary>
    private static bool IsOwnFaction(EntityInfo entity) =>
        (entity.HeroInfo?.FactionType ?? entity.NpcInfo?.FactionType)
        == (int)BattleSystem.Instance.GetSelfFactionType();

    private static void Recycle(RenderChar character)
    {
        character.Release();
        RenderPool<RenderChar>.Instance.Return(character);
    }

    private void CreateRenderChar(int eid, EntityInfo entity)
    {
        var mirror = BattleSystem.Instance;
        var character = RenderPool<RenderChar>.Instance.Get();
        if (
            !character.Init(
                entity,
                GetModelId(entity),
                entity.WorldPosition,
                entity.WorldRotation,
                entity.Scale,
                IsOwnFaction(entity)
            )
        )
        {
            // A character already drawn under this id stays, because it is removed only after a
            // successful Init.
            Recycle(character);
            return;
        }
        character.UpdateVisible(mirror.GetEntityViewStateBySelfFaction(entity));
        character.InitOutline(mirror.GetOutlineType(entity));
        // Overwriting the entry alone would lose an earlier character without recycling it.
        DestoryRenderChar(eid);
        mRenderCharDic[eid] = character;

        // Takes up the state the entity is already in: one that is running at creation starts its
        // run animation now.
        character.SetState(character.MirroredState);
        if ((entity.HeroInfo?.StatusEffectInfos ?? entity.NpcInfo?.StatusEffectInfos) is { } statusEffects)
        {
            character.InitStatusEffect(statusEffects);
        }

        // An NPC has no hero index and passes -1.
        character.SetGrassSwingEnable(mirror.IsSelfHero(eid), entity.HeroInfo?.Index ?? -1);
        ShowAttackRangeEffect(character);
    }

    private void DestoryRenderChar(int eid)
    {
        if (mRenderCharDic.Remove(eid, out var character))
        {
            Recycle(character);
        }
    }
}
