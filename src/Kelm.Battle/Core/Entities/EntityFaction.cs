namespace Kelm.Battle;

/// <summary>Says which side an entity is on.</summary>
public sealed class EntityFaction : EntityComponent
{
    public FactionType Faction { get; private set; }

    /// <summary>The grid's cells, in which the entity may already stand, learn the side too.</summary>
    public void Init(FactionType faction)
    {
        Faction = faction;
        entity.entityCollision?.SideChanged();
    }

    public override void Reset() => Faction = FactionType.Team1;
}
