namespace Kelm.LocalServer;

/// <summary>Every account and robot, and the transactions in which their records change.</summary>
internal sealed class PlayerDirectory
{
    private const ulong FirstUid = 100_001;

    private readonly PlayerStore? mStore;
    private readonly List<Player> mAccounts;

    public PlayerDirectory(PlayerStore? store, IReadOnlyList<Player> robots)
    {
        mStore = store;
        mAccounts = store?.LoadAll() ?? [];
        Robots = robots;
    }

    /// <summary>The last step of every transaction that succeeds, for state that follows from the records.</summary>
    public event Action? Completing;

    public IReadOnlyList<Player> Robots { get; }

    /// <summary>The accounts that have a role.</summary>
    public IEnumerable<Player> People => mAccounts.Where(player => player.HasRole);

    public IEnumerable<Player> Online => mAccounts.Where(player => player.IsOnline);

    public IEnumerable<Player> Everyone => People.Concat(Robots);

    public Player? Find(ulong uid) => Everyone.FirstOrDefault(player => player.Uid == uid);

    public Player? FindAccount(string account) =>
        mAccounts.Find(player => player.Record.AccountInfo.Account == account);

    /// <summary>Null when the account could not be saved.</summary>
    public Player? TryAddAccount(AccountInfo account, byte[] keyDigest)
    {
        var highest = mAccounts.Select(player => player.Uid).Append(mStore?.HighestUid ?? 0).Max();
        account.Uid = Math.Max(FirstUid, highest + 1);
        var added = new Player(new PlayerInfo { AccountInfo = account }, keyDigest);
        if (mStore?.TrySave([added]) == false)
        {
            return null;
        }

        mAccounts.Add(added);
        return added;
    }

    /// <summary>
    /// Runs a change of any number of records. On success they are saved together, and only then are patches and
    /// notifications sent; a refusal or a failure undoes everything, on disk as in memory.
    /// </summary>
    public RetErrorCode Transact(Func<RetErrorCode> change)
    {
        var result = Attempt(change);
        foreach (var player in mAccounts)
        {
            if (result == RetOk)
            {
                player.Publish();
            }
            else
            {
                player.Undo();
            }
        }
        return result;
    }

    public RetErrorCode Transact(Action change) =>
        Transact(() =>
        {
            change();
            return RetOk;
        });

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
            var saved = mStore is null || mStore.TrySave([.. mAccounts.Where(player => player.HasChanged)]);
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
