namespace Kelm.LocalServer;

/// <summary>
/// The people with a role and the robots in the orders that the rankings and the name search read, kept in order as
/// their listings change, so that a page or a place costs the same however many accounts there are.
/// </summary>
internal sealed class Standings
{
    // A score that ranks nowhere.
    private const int Unranked = -1;

    private static readonly OrderedList<RankEntry> Empty = new();

    private readonly OrderedList<RankEntry> mOverall = new();
    private readonly Dictionary<int, OrderedList<RankEntry>> mByCard = [];
    private readonly OrderedList<NameEntry> mByName = new();
    private readonly Dictionary<ulong, Filed> mFiled = [];

    /// <summary>By rank experience.</summary>
    public OrderedList<RankEntry> Overall => mOverall;

    /// <summary>By shortest name.</summary>
    public OrderedList<NameEntry> ByName => mByName;

    /// <summary>By the rank experience of one skill card, among those who have it.</summary>
    public OrderedList<RankEntry> ByCard(int card) => mByCard.GetValueOrDefault(card) ?? Empty;

    /// <summary>Whether the uid is a person's who has a role.</summary>
    public bool IsPerson(ulong uid) => mFiled.TryGetValue(uid, out var filed) && !filed.IsRobot;

    /// <summary>The overall ranking from the places nearest the score outwards, the nearer of the two sides first.</summary>
    public IEnumerable<RankEntry> Nearest(int score)
    {
        var below = mOverall.LowerBound(new RankEntry(score, 0));
        var above = below - 1;
        while (above >= 0 || below < mOverall.Count)
        {
            var isAboveNearer =
                below >= mOverall.Count
                || (above >= 0 && mOverall[above].Score - score <= score - mOverall[below].Score);
            yield return isAboveNearer ? mOverall[above--] : mOverall[below++];
        }
    }

    /// <summary>The place, from 1, of a player overall or with a card, or null where the player does not rank.</summary>
    public int? PlaceOf(ulong uid, int? card = null)
    {
        if (!mFiled.TryGetValue(uid, out var filed))
        {
            return null;
        }

        var (board, score) = card is { } id ? (ByCard(id), filed.CardExp(id)) : (mOverall, filed.RankExp);
        return score is { } own && board.IndexOf(new RankEntry(own, uid)) is { } index ? index + 1 : null;
    }

    /// <summary>Takes in many listings at once, as at a start, in the time of one sort a ranking.</summary>
    public void FileAll(IEnumerable<Listing> listings)
    {
        List<Listing> listed = [.. listings.Where(IsListed)];
        foreach (var listing in listed)
        {
            mFiled[listing.Uid] = Filed.Of(listing);
        }

        mOverall.AddRange(listed.Where(listing => listing.RankExp != Unranked).Select(OverallEntry));
        mByName.AddRange(listed.Select(NameEntryOf).OfType<NameEntry>());
        foreach (
            var card in listed
                .SelectMany(listing =>
                    listing.Cards.Select(card => (card.Card, Entry: new RankEntry(card.Exp, listing.Uid)))
                )
                .Where(card => card.Entry.Score != Unranked)
                .GroupBy(card => card.Card, card => card.Entry)
        )
        {
            Card(card.Key).AddRange(card);
        }
    }

    /// <summary>Puts the listing where it now belongs, after a change of its scores or its name.</summary>
    public void File(Listing listing)
    {
        // Most changes move no score, and moving one is costlier than comparing them all.
        if (mFiled.TryGetValue(listing.Uid, out var filed) && filed == Filed.Of(listing))
        {
            return;
        }

        Remove(listing);
        if (!IsListed(listing))
        {
            return;
        }

        mFiled[listing.Uid] = Filed.Of(listing);
        if (listing.RankExp != Unranked)
        {
            mOverall.Add(OverallEntry(listing));
        }
        if (NameEntryOf(listing) is { } name)
        {
            mByName.Add(name);
        }
        foreach (var (card, exp) in listing.Cards.Where(card => card.Exp != Unranked))
        {
            Card(card).Add(new RankEntry(exp, listing.Uid));
        }
    }

    public void Remove(Listing listing)
    {
        if (!mFiled.Remove(listing.Uid, out var filed))
        {
            return;
        }

        mOverall.Remove(new RankEntry(filed.RankExp, listing.Uid));
        if (filed.NameLength is { } length)
        {
            mByName.Remove(new NameEntry(length, listing.Uid, listing));
        }
        foreach (var (card, exp) in filed.Cards)
        {
            ByCard(card).Remove(new RankEntry(exp, listing.Uid));
        }
    }

    // An account without a role is nobody yet.
    private static bool IsListed(Listing listing) => listing.Nickname is not null || listing.IsRobot;

    private static RankEntry OverallEntry(Listing listing) => new(listing.RankExp, listing.Uid);

    private static NameEntry? NameEntryOf(Listing listing) =>
        listing.Nickname is { } name ? new(name.Length, listing.Uid, listing) : null;

    private OrderedList<RankEntry> Card(int card)
    {
        if (!mByCard.TryGetValue(card, out var board))
        {
            mByCard[card] = board = new();
        }

        return board;
    }

    /// <summary>Where a listing was filed, which its next change needs to take it out.</summary>
    private sealed record Filed(int RankExp, IReadOnlyList<(int Card, int Exp)> Cards, int? NameLength, bool IsRobot)
    {
        public static Filed Of(Listing listing) =>
            new(listing.RankExp, listing.Cards, listing.Nickname?.Length, listing.IsRobot);

        public bool Equals(Filed? other) =>
            other is not null
            && (RankExp, NameLength, IsRobot) == (other.RankExp, other.NameLength, other.IsRobot)
            && Cards.SequenceEqual(other.Cards);

        public override int GetHashCode() => HashCode.Combine(RankExp, NameLength, IsRobot, Cards.Count);

        public int? CardExp(int card)
        {
            foreach (var (owned, exp) in Cards)
            {
                if (owned == card)
                {
                    return exp;
                }
            }

            return null;
        }
    }
}
