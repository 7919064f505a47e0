namespace Kelm.Game;

/// <summary>Who sent an invitation or an application.</summary>
public abstract class TeamRequestInfo
{
    public ulong Uid { get; set; }
    public string NickName { get; set; } = "";
    public int PortraitId { get; set; }
    public int RankGradeExp { get; set; }
}
