namespace Kelm.Battle;

/// <summary>What a temporary view is made from.</summary>
public record struct OuterHeroViewParam
{
    public EOuterHeroViewAreaType Type { get; set; }

    /// <summary>In hundredths of a unit; 0 for the usual radius.</summary>
    public int Radius { get; set; }

    /// <summary>Lifetime in milliseconds; 0 or less lasts until its maker ends it.</summary>
    public int DelayTime { get; set; }

    public FactionType TeamFaction { get; set; }

    public FactionType EnemyFaction { get; set; }

    public ObjHandle TriggerHandle { get; set; }

    /// <summary>The grass in which the exposed unit stands.</summary>
    public ObjHandle GrassHandle { get; set; }

    public bool ExposeGrass { get; set; }

    /// <summary>Whether it gives a unit away to the enemy, rather than serving the unit's own team.</summary>
    public readonly bool IsExposure => Type is EOuterHeroViewAreaType.ReleaseExpose or EOuterHeroViewAreaType.HitExpose;

    public readonly FactionType ViewingFaction => IsExposure ? EnemyFaction : TeamFaction;
}
