namespace Kelm.LocalServer;

/// <summary>One account or robot. Handlers just edit its record; the directory saves the change and patches the client.</summary>
internal sealed class Player(PlayerInfo record, byte[] keyDigest, bool isRobot = false)
{
    private readonly List<IMessage> mBeforePatch = [];
    private readonly List<IMessage> mAfterPatch = [];
    private PlayerInfo mPublished = record.Clone();

    /// <summary>Replaced when a change is undone, so no part of it may be kept beyond a transaction.</summary>
    public PlayerInfo Record { get; private set; } = record;

    public byte[] KeyDigest => keyDigest;

    public bool IsRobot => isRobot;

    public FlowConnection? Connection { get; set; }

    public Team? Team { get; set; }

    public bool IsMatching { get; set; }

    public ulong Uid => Record.AccountInfo.Uid;

    public bool HasRole => Record.RoleInfo is not null;

    public bool IsOnline => Connection is not null;

    public bool IsFighting => Record.MatchInfo is not null;

    public bool HasChanged => !Record.Equals(mPublished);

    public RoleInfo Role => Record.RoleInfo;

    public RankGradeInfo Rank => Record.FightDataInfo.RankGradeInfo;

    public HeroSystemInfo Collection => Record.HeroSystemInfo;

    public SocialSystemInfo Social => Record.SocialSystemInfo;

    public PlayerStatus Status =>
        this switch
        {
            { IsOnline: false } => PlayerStatus.Invalid,
            { IsFighting: true } => PlayerStatus.Fight,
            { IsMatching: true } => PlayerStatus.MakeMatch,
            { Team: not null } => PlayerStatus.Team,
            _ => PlayerStatus.Online,
        };

    /// <summary>Sent when the transaction succeeds, after its patch.</summary>
    public void Notify(IMessage notification) => mAfterPatch.Add(notification);

    /// <summary>For a notification that the client must see while its record is still the old one.</summary>
    public void NotifyBeforePatch(IMessage notification) => mBeforePatch.Add(notification);

    public bool TrySpend(int currency, long amount)
    {
        var balances = Record.CurrencySystemInfo.CurrencyMap;
        var left = balances.GetValueOrDefault(currency) - amount;
        if (left >= 0)
        {
            balances[currency] = left;
        }

        return left >= 0;
    }

    public void Publish()
    {
        if (HasChanged)
        {
            if (IsOnline)
            {
                mBeforePatch.Add(new UpdatePlayerInfoNtf { SyncInfo = PatchWriter.Diff(mPublished, Record) });
            }

            mPublished = Record.Clone();
        }
        foreach (var notification in mBeforePatch.Concat(mAfterPatch))
        {
            Connection?.Send(notification);
        }

        DropNotifications();
    }

    public void Undo()
    {
        if (HasChanged)
        {
            Record = mPublished.Clone();
        }

        DropNotifications();
    }

    private void DropNotifications()
    {
        mBeforePatch.Clear();
        mAfterPatch.Clear();
    }
}
