namespace Kelm.LocalServer;

/// <summary>
/// Every account and robot, and the transactions in which their records change. A lookup, a sign-up and a transaction
/// cost the same however many accounts there are: a transaction looks only at the players whose records were touched.
/// </summary>
internal sealed class PlayerDirectory
{
    private const ulong FirstUid = 100_001;

    private readonly PlayerStore? mStore;
    private readonly List<Player> mAccounts = [];
    private readonly Dictionary<ulong, Player> mByUid = [];
    private readonly Dictionary<string, Player> mByAccount = [];
    private readonly Dictionary<string, List<Player>> mByNickname = new(Nicknames.Alike);
    private List<Player> mTouched = [];
    private List<Player> mEnding = [];
    private ulong mHighestUid;

    public PlayerDirectory(PlayerStore? store, IReadOnlyList<Player> robots)
    {
        mStore = store;
        Robots = robots;
        mHighestUid = store?.HighestUid ?? 0;
        foreach (var player in store?.LoadAll() ?? [])
        {
            Add(player);
        }
        foreach (var robot in robots)
        {
            mByUid.TryAdd(robot.Uid, robot);
        }
    }

    /// <summary>The last step of every transaction that succeeds, for state that follows from the records.</summary>
    public event Action? Completing;

    public IReadOnlyList<Player> Robots { get; }

    /// <summary>The accounts that have a role.</summary>
    public IEnumerable<Player> People => mAccounts.Where(player => player.HasRole);

    public IEnumerable<Player> Online => mAccounts.Where(player => player.IsOnline);

    public IEnumerable<Player> Everyone => People.Concat(Robots);

    /// <summary>A person or a robot; an account without a role is nobody yet.</summary>
    public Player? Find(ulong uid) =>
        mByUid.GetValueOrDefault(uid) is { } player && (player.HasRole || player.IsRobot) ? player : null;

    public Player? FindAccount(string account) => mByAccount.GetValueOrDefault(account);

    /// <summary>Whether a person other than this one has a role of this name, in any case.</summary>
    public bool IsNicknameTaken(string nickname, Player owner) =>
        mByNickname.TryGetValue(nickname, out var holders) && holders.Exists(holder => holder != owner);

    /// <summary>Null when the account could not be saved.</summary>
    public Player? TryAddAccount(AccountInfo account, byte[] keyDigest)
    {
        // Given once only, saved or not: a failed save may leave a file of that uid behind.
        account.Uid = mHighestUid = Math.Max(FirstUid, mHighestUid + 1);
        var added = new Player(new PlayerInfo { AccountInfo = account }, keyDigest);
        if (mStore?.TrySave([added]) == false)
        {
            return null;
        }

        Add(added);
        return added;
    }

    /// <summary>
    /// Runs a change of any number of records. On success they are saved together, and only then are patches and
    /// notifications sent; a refusal or a failure undoes everything, on disk as in memory.
    /// </summary>
    public RetErrorCode Transact(Func<RetErrorCode> change)
    {
        var result = Attempt(change);
        // What publishing touches belongs to the next transaction.
        (mEnding, mTouched) = (mTouched, mEnding);
        foreach (var player in mEnding)
        {
            if (result == RetOk)
            {
                var nickname = player.PublishedNickname;
                player.Publish();
                Rename(player, nickname, player.PublishedNickname);
            }
            else
            {
                player.Undo();
            }
        }
        mEnding.Clear();
        return result;
    }

    public RetErrorCode Transact(Action change) =>
        Transact(() =>
        {
            change();
            return RetOk;
        });

    private void Add(Player player)
    {
        mAccounts.Add(player);
        mByUid.TryAdd(player.Uid, player);
        mByAccount.TryAdd(player.Account, player);
        mHighestUid = Math.Max(mHighestUid, player.Uid);
        Rename(player, null, player.PublishedNickname);
        player.Touched = touched => mTouched.Add(touched);
    }

    private void Rename(Player player, string? before, string? after)
    {
        if (before == after)
        {
            return;
        }

        if (before is not null && mByNickname.TryGetValue(before, out var holders))
        {
            holders.Remove(player);
            if (holders.Count == 0)
            {
                mByNickname.Remove(before);
            }
        }
        if (after is not null)
        {
            mByNickname.TryAdd(after, []);
            mByNickname[after].Add(player);
        }
    }

    private RetErrorCode Attempt(Func<RetErrorCode> change)
    {
        try
        {
            var result = change();
            if (result != RetOk)
            {
                return result;
            }

            Completing?.Invoke();
            var saved = mStore is null || mStore.TrySave([.. mTouched.Where(player => player.HasChanged)]);
            return saved ? RetOk : RetServerInnerError;
        }
        catch (MissingRowException error)
        {
            SLogger.Error($"Local server: {error.Message}");
            return RetResError;
        }
        catch (Exception error)
        {
            SLogger.Error($"Local server: {error}");
            return RetServerInnerError;
        }
    }
}
