namespace Kelm.Battle;

/// <summary>Says what kind of object an entity is.</summary>
public sealed class EntityType : EntityComponent
{
    public GameEntityType Type { get; set; }

    public void Init(GameEntityType type) => Type = type;

    public override void Reset() => Type = GameEntityType.None;
}
