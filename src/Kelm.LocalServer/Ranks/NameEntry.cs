namespace Kelm.LocalServer;

/// <summary>One name of the name search, which shows the shorter names first: those closer to what was typed.</summary>
internal readonly record struct NameEntry(int Length, ulong Uid, Listing Listing) : IComparable<NameEntry>
{
    public int CompareTo(NameEntry other) =>
        Length != other.Length ? Length.CompareTo(other.Length) : Uid.CompareTo(other.Uid);
}
