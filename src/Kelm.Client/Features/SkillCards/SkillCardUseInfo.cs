namespace Kelm.Game;

/// <summary>How often and how lately a player fought with a card.</summary>
public sealed class SkillCardUseInfo(int skillId, int commonUseCount, long useTime)
{
    public int SkillId { get; } = skillId;
    public int CommonUseCount { get; set; } = commonUseCount;
    public long LastUseTime { get; set; } = useTime;
    public int TotalUseCount { get; set; }
}
