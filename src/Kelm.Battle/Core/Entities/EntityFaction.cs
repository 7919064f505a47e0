namespace Kelm.Battle;

/// <summary>Says which side an entity is on.</summary>
public sealed class EntityFaction : EntityComponent
{
    public FactionType Faction { get; set; }

    public void Init(FactionType faction) => Faction = faction;

    public override void Reset() => Faction = FactionType.Team1;
}
