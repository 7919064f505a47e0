namespace Kelm.LocalServer;

/// <summary>One place of a ranking: the higher score first, and the lower uid among equals.</summary>
internal readonly record struct RankEntry(int Score, ulong Uid) : IComparable<RankEntry>
{
    public int CompareTo(RankEntry other) =>
        Score != other.Score ? other.Score.CompareTo(Score) : Uid.CompareTo(other.Uid);
}
