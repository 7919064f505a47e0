namespace Kelm.LocalServer;

/// <summary>One account or robot. Handlers just edit its record; the directory saves the change and patches the client.</summary>
internal sealed class Player(PlayerInfo record, byte[] keyDigest, bool isRobot = false)
{
    private readonly List<IMessage> mBeforePatch = [];
    private readonly List<IMessage> mAfterPatch = [];
    private PlayerInfo mRecord = record;
    private PlayerInfo mPublished = record.Clone();
    private FlowConnection? mConnection;
    private bool mIsTouched;

    /// <summary>
    /// Called the first time, since the record was last published or undone, that a part of it that can be edited is
    /// handed out or a notification is queued: so a transaction looks at the players it touched, not at everyone.
    /// </summary>
    public Action<Player>? Touched { get; set; }

    /// <summary>Replaced when a change is undone, so no part of it may be kept beyond a transaction.</summary>
    public PlayerInfo Record
    {
        get
        {
            Touch();
            return mRecord;
        }
    }

    /// <summary>Called when the player comes online or goes offline.</summary>
    public Action<Player>? Linked { get; set; }

    /// <summary>The record as last published, to read only.</summary>
    public PlayerInfo Published => mPublished;

    public byte[] KeyDigest => keyDigest;

    /// <summary>The checksum of the record's file as it was last read or written, or null before it has one.</summary>
    public byte[]? StoredChecksum { get; set; }

    public bool IsRobot => isRobot;

    public FlowConnection? Connection
    {
        get => mConnection;
        set
        {
            var wasOnline = IsOnline;
            mConnection = value;
            if (IsOnline != wasOnline)
            {
                Linked?.Invoke(this);
            }
        }
    }

    public Team? Team { get; set; }

    /// <summary>
    /// When the player's client last sent something on a seat of a battle, which may have ended since; on the server's
    /// clock, under the battles' lock.
    /// </summary>
    public TimeSpan? PlayedAt { get; set; }

    public bool IsMatching { get; set; }

    public ulong Uid => mRecord.AccountInfo.Uid;

    public string Account => mRecord.AccountInfo.Account;

    public bool HasRole => mRecord.RoleInfo is not null;

    /// <summary>The name of the role as last published, or null without a role.</summary>
    public string? PublishedNickname => mPublished.RoleInfo?.Nickname;

    public bool IsOnline => Connection is not null;

    public bool IsFighting => mRecord.MatchInfo is not null;

    public bool HasChanged => !mRecord.Equals(mPublished);

    /// <summary>
    /// Whether the record may have changed since it was last published: it was read for a change in this transaction,
    /// or its changes are not followed at all.
    /// </summary>
    public bool MayHaveChanged => mIsTouched || Touched is null;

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
    public void Notify(IMessage notification)
    {
        Touch();
        mAfterPatch.Add(notification);
    }

    /// <summary>For a notification that the client must see while its record is still the old one.</summary>
    public void NotifyBeforePatch(IMessage notification)
    {
        Touch();
        mBeforePatch.Add(notification);
    }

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
                mBeforePatch.Add(new UpdatePlayerInfoNtf { SyncInfo = PatchWriter.Diff(mPublished, mRecord) });
            }

            mPublished = mRecord.Clone();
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
            mRecord = mPublished.Clone();
        }

        DropNotifications();
    }

    private void Touch()
    {
        if (!mIsTouched && Touched is { } touched)
        {
            mIsTouched = true;
            touched(this);
        }
    }

    private void DropNotifications()
    {
        mBeforePatch.Clear();
        mAfterPatch.Clear();
        mIsTouched = false;
    }
}
