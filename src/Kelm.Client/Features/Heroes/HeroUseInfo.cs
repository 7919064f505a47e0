namespace Kelm.Game;

/// <summary>How often and how lately a player fought with a hero.</summary>
public sealed class HeroUseInfo(int heroId, int commonUseCount, long useTime)
{
    public int HeroId { get; } = heroId;
    public int CommonUseCount { get; set; } = commonUseCount;
    public long LastUseTime { get; set; } = useTime;
    public int TotalUseCount { get; set; }
}
