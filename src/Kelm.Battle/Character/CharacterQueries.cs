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

    public static FP SqrDistanceTo(this Entity entity, Entity other) =>
        FPVector3.DistanceSquared(entity.transform.Position, other.transform.Position);

    /// <summary>The square, in world units, of a table length in hundredths.</summary>
    public static FP SqrLength(int hundredths)
    {
        var length = (FP)hundredths / 100;
        return length * length;
    }
}
