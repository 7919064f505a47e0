/*
 * Holds the steps that build what heroes and NPCs share. CreateCharacter places the entity and
 * attaches the components without initialising them; the maker of the particular kind then runs
 * the Init calls in the order it needs, using the helpers here for collision, status effects and
 * triggers. The helpers use the accessors untested, so they must be given an entity that came from
 * CreateCharacter.
 */
namespace Kelm.Battle;

public sealed partial class EntityMgr
{
    /// <summary>Places a new entity and attaches, uninitialised, what heroes and NPCs have in common.</summary>
    private static Entity? CreateCharacter(GameEntityType type, FPVector3 position, FPVector3 facing, FP scale)
    {
        // Null means that no entity was made, and is passed on for the caller to turn into an
        // empty handle.
        if (Create(type, position, facing) is not { } character)
        {
            return null;
        }
        character.transform.SetScale(scale);
        character.AddComponent<CharState>();
        character.AddComponent<CharData>();
        character.AddComponent<CharProperty>();
        character.AddComponent<CharStatus>();
        character.AddComponent<EntityCollision>();
        character.AddComponent<CharModel>();
        character.AddComponent<EntityFaction>();
        character.AddComponent<CharSkill>();
        character.AddComponent<CharSkillPreCast>();
        character.AddComponent<CharTaunt>();
        character.AddComponent<CharMovement>();
        character.AddComponent<CharPathfinding>();
        character.AddComponent<CharMoveMagic>();
        character.AddComponent<CharStatusEffectEvent>();
        character.AddComponent<CharNormalStatusEffect>();
        character.AddComponent<CharTriggerStatusEffect>();
        character.AddComponent<CharDamageChangeStatusEffect>();
        character.AddComponent<CharStorage>();
        character.AddComponent<CharTrigger>();
        return character;
    }

    /// <summary>
    /// A model id without a table row leaves the collision component attached but uninitialised,
    /// and logs nothing here.
    /// </summary>
    private static void InitCollision(Entity character, int modelId)
    {
        if (Table.Instance.GetModelProp(modelId) is { } model)
        {
            character.entityCollision.Init(model.CollideId);
        }
    }

    private static void InitStatusEffects(Entity character)
    {
        character.charStatusEffectEvent.Init();
        character.charNormalStatusEffect.Init();
        character.charTriggerStatusEffect.Init();
        character.charDamageChangeStatusEffect.Init();
    }

    /// <summary>
    /// Init comes before the first AddTrigger. Triggers are added in list order, an id listed twice
    /// is passed twice, and an empty list leaves the component merely initialised.
    /// </summary>
    private static void InitTriggers(Entity character, RepeatedField<int> triggerIds)
    {
        character.charTrigger.Init();
        foreach (var id in triggerIds)
        {
            character.charTrigger.AddTrigger(id);
        }
    }
}
