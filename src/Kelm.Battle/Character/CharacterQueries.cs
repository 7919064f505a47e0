using System.Runtime.InteropServices;

namespace Kelm.Battle;

/// <summary>The questions that character components and the AI keep asking about other entities.</summary>
internal static class CharacterQueries
{
    /// <summary>The entity that the handle names, unless it is gone or dead.</summary>
    public static Entity? GetLiving(this ObjHandle handle) =>
        handle.Get<Entity>() is { charState: not { IsDead: true } } entity ? entity : null;

    public static bool IsOfType(this Entity entity, GameEntityType type) => entity.entityType?.Type == type;

    /// <summary>The hero itself, or the hero at the start of an NPC's chain of summoners.</summary>
    public static Entity? ResponsibleHero(this Entity entity)
    {
        var source = entity.IsOfType(GameEntityType.Npc) ? entity.npcProperty.SourceOwnerHandle.Get<Entity>() : entity;
        return source is not null && source.IsOfType(GameEntityType.Hero) ? source : null;
    }

    public static ReadOnlySpan<Entity> Heroes(this FactionType faction) =>
        CollectionsMarshal.AsSpan(GameWorld.Instance.TeamMgr.GetHeros(faction));

    /// <summary>The enemy heroes that are on this faction's half.</summary>
    public static ReadOnlySpan<Entity> Invaders(this FactionType faction) =>
        CollectionsMarshal.AsSpan(GameWorld.Instance.TeamMgr.GetInvadedHeros(faction));

    /// <summary>The id of the sub-skill that a cast of this skill would run; null when the character lacks the skill.</summary>
    public static int? NextSubSkillId(this Entity entity, int skillId) =>
        entity.charSkill.GetSkill(skillId)?.SkillExe?.GetNextSubSkillId();

    public static FP SqrDistanceTo(this Entity entity, Entity other) =>
        FPVector3.DistanceSquared(entity.transform.Position, other.transform.Position);

    /// <summary>The square, in world units, of a table length in hundredths.</summary>
    public static FP SqrLength(int hundredths)
    {
        var length = (FP)hundredths / 100;
        return length * length;
    }
}
