namespace Kelm.LocalServer;

/// <summary>
/// What the rankings, the name search and the friend suggestions need of one account or robot, kept for each while
/// its record is read only when needed: a few hundred bytes, where the record takes tens of kilobytes.
/// </summary>
internal sealed class Listing
{
    private (int Card, int Exp)[] mCards = [];

    private Listing(ulong uid, string account, bool isRobot)
    {
        Uid = uid;
        Account = account;
        IsRobot = isRobot;
    }

    public ulong Uid { get; }

    public string Account { get; }

    public bool IsRobot { get; }

    /// <summary>The name of the role as last published, or null without a role.</summary>
    public string? Nickname { get; private set; }

    public int RankExp { get; private set; }

    /// <summary>The rank experience of each of the player's cards, by card.</summary>
    public IReadOnlyList<(int Card, int Exp)> Cards => mCards;

    /// <summary>
    /// The player while it is in memory. A robot's, and every account's of a server without a folder, is held here;
    /// otherwise it is held only by what uses it, so that the record of one who has gone is read again when needed.
    /// </summary>
    public Player? Player => mHeld ?? (mLoaded is { } loaded && loaded.TryGetTarget(out var player) ? player : null);

    private Player? mHeld;
    private WeakReference<Player>? mLoaded;

    public static Listing Of(PlayerInfo record, bool isRobot = false)
    {
        var listing = new Listing(record.AccountInfo.Uid, record.AccountInfo.Account, isRobot);
        listing.Refresh(record);
        return listing;
    }

    /// <summary>The rank experience of one of the player's cards, or null when the player does not have it.</summary>
    public int? CardExp(int card)
    {
        var index = Array.BinarySearch(mCards, (card, int.MinValue));
        index = index < 0 ? ~index : index;
        return index < mCards.Length && mCards[index].Card == card ? mCards[index].Exp : null;
    }

    /// <summary>Takes in the record as it stands now.</summary>
    public void Refresh(PlayerInfo record)
    {
        Nickname = record.RoleInfo?.Nickname;
        RankExp = record.FightDataInfo?.RankGradeInfo?.CurRankGradeExp ?? 0;
        mCards = record.HeroSystemInfo is { } heroes
            ? [.. heroes.SkillCardInfoMap.Select(card => (card.Key, card.Value.CurRankGradeExp)).Order()]
            : [];
    }

    /// <param name="isHeld">Whether the listing holds it, or only finds it while something else does.</param>
    public void Keep(Player player, bool isHeld)
    {
        if (isHeld)
        {
            mHeld = player;
        }
        else if (mLoaded is null)
        {
            mLoaded = new WeakReference<Player>(player);
        }
        else
        {
            mLoaded.SetTarget(player);
        }
    }
}
