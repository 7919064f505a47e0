namespace Kelm.LocalServer;

/// <summary>
/// The people with a role and the robots in the orders that the rankings and the name search read, kept in order as
/// their listings change, so that a page or a place costs the same however many accounts there are.
/// </summary>
internal sealed class Standings
{
    // A score that ranks nowhere.
    private const int Unranked = -1;

    // The longest piece of a name under which the name search finds it: each name is filed under every piece of it of
    // one, two and three letters, and a search reads the fewest names that share a piece with what was typed.
    private const int PieceLength = 3;

    private static readonly OrderedList<RankEntry> Empty = new();

    private readonly OrderedList<RankEntry> mOverall = new();
    private readonly Dictionary<int, OrderedList<RankEntry>> mByCard = [];
    private readonly Dictionary<ulong, Filed> mFiled = [];
    private readonly Dictionary<ulong, Listing> mListed = [];

    // Made aside after the start (MakePiecesAside), which would otherwise wait for the pieces of every name, and taken in
    // once made; meanwhile a search reads every name, as one did before there were pieces.
    private Dictionary<string, OrderedList<NameEntry>>? mByPiece;
    private Task<Dictionary<string, OrderedList<NameEntry>>>? mPiecesMade;

    // The name of each listing as the pieces being made aside took it, and the listings refiled since: their pieces are
    // brought up to date when the pieces are taken in.
    private Dictionary<ulong, (string Name, NameEntry Entry)> mPiecedNames = [];
    private readonly HashSet<ulong> mRefiled = [];

    /// <summary>By rank experience.</summary>
    public OrderedList<RankEntry> Overall => mOverall;

    /// <summary>
    /// Those whose names hold the text, whatever its case, shortest name first. It costs what reading the names that
    /// share the text's rarest piece costs, however many others there are; a text that no name holds costs nothing.
    /// </summary>
    /// <param name="after">Where an earlier page of the same search ended: only the names after it are read.</param>
    public IEnumerable<NameEntry> Containing(string text, NameEntry? after = null)
    {
        bool Holds(NameEntry entry) =>
            entry.Listing.Nickname?.Contains(text, StringComparison.OrdinalIgnoreCase) == true;

        if (Pieces() is not { } byPiece)
        {
            return mListed
                .Values.Select(NameEntryOf)
                .OfType<NameEntry>()
                .Where(entry => Holds(entry) && (after is not { } last || entry.CompareTo(last) > 0))
                .Order()
                .ToList();
        }

        OrderedList<NameEntry>? fewest = null;
        foreach (var piece in Pieces(text))
        {
            if (!byPiece.TryGetValue(piece, out var holders))
            {
                return [];
            }

            fewest = fewest is null || holders.Count < fewest.Count ? holders : fewest;
        }

        return fewest is null ? [] : Following(fewest, after).Where(Holds);
    }

    /// <summary>The entries of the list after this one, or all of them.</summary>
    private static IEnumerable<NameEntry> Following(OrderedList<NameEntry> entries, NameEntry? after)
    {
        var index = after is { } last ? entries.LowerBound(last) : 0;
        if (after is { } passed && index < entries.Count && entries[index].CompareTo(passed) == 0)
        {
            index++;
        }

        for (; index < entries.Count; index++)
        {
            yield return entries[index];
        }
    }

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
            mListed[listing.Uid] = listing;
        }

        mOverall.AddRange(listed.Where(listing => listing.RankExp != Unranked).Select(OverallEntry));
        foreach (var listing in listed)
        {
            if (Pieces() is { } byPiece)
            {
                FilePieces(byPiece, listing);
            }
            else if (mPiecesMade is not null)
            {
                mRefiled.Add(listing.Uid);
            }
        }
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

    /// <summary>
    /// Starts making the pieces of every name on a thread of its own, from the names as they stand; the first search or
    /// change after they are made takes them in.
    /// </summary>
    public void MakePiecesAside()
    {
        if (mByPiece is not null || mPiecesMade is not null)
        {
            return;
        }

        (string Name, NameEntry Entry)[] names =
        [
            .. mListed.Values.Select(NameEntryOf).OfType<NameEntry>().Select(NamedEntry),
        ];
        mPiecedNames = names.ToDictionary(name => name.Entry.Uid);
        mPiecesMade = Aside.Make("Name pieces", () => IndexPieces(names));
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
        mListed[listing.Uid] = listing;
        if (listing.RankExp != Unranked)
        {
            mOverall.Add(OverallEntry(listing));
        }
        if (Pieces() is { } byPiece)
        {
            FilePieces(byPiece, listing);
        }
        else if (mPiecesMade is not null)
        {
            mRefiled.Add(listing.Uid);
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

        mListed.Remove(listing.Uid);
        mOverall.Remove(new RankEntry(filed.RankExp, listing.Uid));
        if (Pieces() is { } byPiece && filed.Name is { } name)
        {
            UnfilePieces(byPiece, new NameEntry(name.Length, listing.Uid, listing), name);
        }
        else if (mPiecesMade is not null)
        {
            mRefiled.Add(listing.Uid);
        }
        foreach (var (card, exp) in filed.Cards)
        {
            ByCard(card).Remove(new RankEntry(exp, listing.Uid));
        }
    }

    // An account without a role is nobody yet.
    private static bool IsListed(Listing listing) => listing.Nickname is not null || listing.IsRobot;

    private static RankEntry OverallEntry(Listing listing) => new(listing.RankExp, listing.Uid);

    private static (string Name, NameEntry Entry) NamedEntry(NameEntry entry) => (entry.Listing.Nickname ?? "", entry);

    private static NameEntry? NameEntryOf(Listing listing) =>
        listing.Nickname is { } name ? new(name.Length, listing.Uid, listing) : null;

    /// <summary>The pieces that a search for the text looks up: its pieces of three letters, or itself when shorter.</summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var starts = Starts(text);
        var length = Math.Min(PieceLength, starts.Count - 1);
        return Enumerable.Range(0, starts.Count - length).Select(at => text[starts[at]..starts[at + length]]);
    }

    /// <summary>Every piece of a name of one letter up to three, once whatever its case.</summary>
    private static HashSet<string> NamePieces(string name)
    {
        var starts = Starts(name);
        var pieces = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var length = 1; length <= PieceLength; length++)
        {
            for (var at = 0; at + length < starts.Count; at++)
            {
                pieces.Add(name[starts[at]..starts[at + length]]);
            }
        }
        return pieces;
    }

    /// <summary>Where each character of the text starts, then its end: no piece splits one written in two halves.</summary>
    private static List<int> Starts(string text)
    {
        var starts = new List<int>(text.Length + 1);
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            starts.Add(at);
        }

        starts.Add(text.Length);
        return starts;
    }

    /// <summary>
    /// The pieces, once made: taken in at the first call after they are, with the changes of the listings refiled while
    /// they were being made. Null while they are being made.
    /// </summary>
    private Dictionary<string, OrderedList<NameEntry>>? Pieces()
    {
        if (mByPiece is not null || mPiecesMade is not { IsCompleted: true } made)
        {
            return mByPiece;
        }

        // Nothing that it does can fail but running out of memory; should it fail all the same, they are made here.
        var byPiece = made.IsCompletedSuccessfully
            ? made.Result
            : IndexPieces([.. mListed.Values.Select(NameEntryOf).OfType<NameEntry>().Select(NamedEntry)]);
        if (!made.IsCompletedSuccessfully)
        {
            mRefiled.Clear();
        }
        foreach (var uid in mRefiled)
        {
            if (mPiecedNames.TryGetValue(uid, out var was))
            {
                UnfilePieces(byPiece, was.Entry, was.Name);
            }
            if (mListed.GetValueOrDefault(uid) is { } listing)
            {
                FilePieces(byPiece, listing);
            }
        }

        mRefiled.Clear();
        mPiecedNames = [];
        mPiecesMade = null;
        return mByPiece = byPiece;
    }

    /// <summary>Made from the names alone, away from the listings, which change meanwhile.</summary>
    private static Dictionary<string, OrderedList<NameEntry>> IndexPieces((string Name, NameEntry Entry)[] names)
    {
        var holders = new Dictionary<string, List<NameEntry>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, entry) in names)
        {
            foreach (var piece in NamePieces(name))
            {
                if (!holders.TryGetValue(piece, out var those))
                {
                    holders[piece] = those = [];
                }

                those.Add(entry);
            }
        }

        var byPiece = new Dictionary<string, OrderedList<NameEntry>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (piece, those) in holders)
        {
            var list = new OrderedList<NameEntry>();
            list.AddRange(those);
            byPiece[piece] = list;
        }
        return byPiece;
    }

    private static void UnfilePieces(Dictionary<string, OrderedList<NameEntry>> byPiece, NameEntry entry, string name)
    {
        foreach (var piece in NamePieces(name))
        {
            if (byPiece.TryGetValue(piece, out var holders))
            {
                holders.Remove(entry);
                if (holders.Count == 0)
                {
                    byPiece.Remove(piece);
                }
            }
        }
    }

    private static void FilePieces(Dictionary<string, OrderedList<NameEntry>> byPiece, Listing listing)
    {
        if (NameEntryOf(listing) is not { } entry)
        {
            return;
        }

        foreach (var piece in NamePieces(listing.Nickname ?? ""))
        {
            if (!byPiece.TryGetValue(piece, out var holders))
            {
                byPiece[piece] = holders = new();
            }

            holders.Add(entry);
        }
    }

    private OrderedList<RankEntry> Card(int card)
    {
        if (!mByCard.TryGetValue(card, out var board))
        {
            mByCard[card] = board = new();
        }

        return board;
    }

    /// <summary>Where a listing was filed, which its next change needs to take it out.</summary>
    private sealed record Filed(int RankExp, IReadOnlyList<(int Card, int Exp)> Cards, string? Name, bool IsRobot)
    {
        public static Filed Of(Listing listing) =>
            new(listing.RankExp, listing.Cards, listing.Nickname, listing.IsRobot);

        public bool Equals(Filed? other) =>
            other is not null
            && (RankExp, Name, IsRobot) == (other.RankExp, other.Name, other.IsRobot)
            && Cards.SequenceEqual(other.Cards);

        public override int GetHashCode() => HashCode.Combine(RankExp, Name, IsRobot, Cards.Count);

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
