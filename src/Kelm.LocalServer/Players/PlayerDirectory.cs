namespace Kelm.LocalServer;

/// <summary>
/// Every account and robot, and the transactions in which their records change. A lookup, a sign-up and a transaction
/// cost the same however many accounts there are: a transaction looks only at the players whose records were touched.
/// An account costs memory only while it is in use: of the others a <see cref="Listing"/> is kept, and the record is
/// read from the store when it is needed.
/// </summary>
internal sealed class PlayerDirectory
{
    private const ulong FirstUid = 100_001;

    // The threads that make the keys of the names after a start.
    private const int KeyThreads = 4;

    private readonly PlayerStore? mStore;
    private readonly List<Listing> mAccounts = [];
    private readonly List<Listing> mRobots = [];
    private readonly Dictionary<ulong, Listing> mByUid = [];
    private readonly Dictionary<string, Listing> mByAccount = [];

    // Each name under every key that it reads as (Nicknames.KeysOf). Made aside after the start, which would otherwise
    // wait for the keys of every account's name, and taken in once made, with the names changed meanwhile; a name asked
    // about before then waits for the rest.
    private Dictionary<string, List<Listing>>? mByNickname;
    private Task<Dictionary<string, List<Listing>>>? mKeysMade;
    private Dictionary<Listing, string> mKeyedNames = [];
    private readonly HashSet<Listing> mRenamed = [];
    private readonly Dictionary<ulong, Player> mOnline = [];

    // Why each record that could not be read when last needed could not, as the log told it: told again only for
    // another reason, or after it has read again, so that asking for it again and again does not fill the log.
    private readonly Dictionary<ulong, string> mUnreadable = [];

    // Players whose published changes the disk has not taken yet, held here so that none is read again from its old
    // file, until a save takes them.
    private readonly HashSet<Player> mUnsaved = [];
    private List<Player> mTouched = [];
    private List<Player> mEnding = [];
    private ulong mHighestUid;

    public PlayerDirectory(PlayerStore? store, IReadOnlyList<Player> robots)
    {
        mStore = store;
        Robots = robots;
        mHighestUid = store?.HighestUid ?? 0;
        foreach (var listing in store?.LoadListings() ?? [])
        {
            Add(listing);
        }
        foreach (var robot in robots)
        {
            // A robot is made by editing its record, which is never published.
            var listing = Listing.Of(robot.Record, isRobot: true);
            listing.Keep(robot, isHeld: true);
            if (mByUid.TryAdd(robot.Uid, listing))
            {
                mRobots.Add(listing);
            }
        }
        Standings.FileAll(Listed);
        MakeKeysAside();
        Standings.MakePiecesAside();
    }

    /// <summary>The last step of every transaction that succeeds, for state that follows from the records.</summary>
    public event Action? Completing;

    /// <summary>After a transaction that had reached <see cref="Completing"/> is undone, as when its save fails.</summary>
    public event Action? Undone;

    public IReadOnlyList<Player> Robots { get; }

    /// <summary>Those of <see cref="Listed"/> in the orders of the rankings and the name search.</summary>
    public Standings Standings { get; } = new();

    /// <summary>The accounts that have a role, then the robots.</summary>
    public IEnumerable<Listing> Listed => mAccounts.Where(listing => listing.Nickname is not null).Concat(mRobots);

    public IReadOnlyCollection<Player> Online => [.. mOnline.Values];

    public bool IsOnline(ulong uid) => mOnline.ContainsKey(uid);

    /// <summary>A person or a robot; an account without a role is nobody yet.</summary>
    public Player? Find(ulong uid) =>
        mByUid.GetValueOrDefault(uid) is { } listing && (listing.Nickname is not null || listing.IsRobot)
            ? Open(listing)
            : null;

    public Player? FindAccount(string account) =>
        mByAccount.GetValueOrDefault(account) is { } listing ? Open(listing) : null;

    /// <summary>Whether the account is known, whether or not its record can be read now.</summary>
    public bool IsAccount(string account) => mByAccount.ContainsKey(account);

    /// <summary>Whether <see cref="Find"/> knows the uid, whether or not its record can be read now.</summary>
    public bool IsPerson(ulong uid) =>
        mByUid.GetValueOrDefault(uid) is { } listing && (listing.Nickname is not null || listing.IsRobot);

    /// <summary>An account, with a role or without.</summary>
    public Player? FindAccount(ulong uid) =>
        mByUid.GetValueOrDefault(uid) is { IsRobot: false } listing ? Open(listing) : null;

    /// <summary>Whether a person other than this one has a role of a name that reads as one of these keys.</summary>
    public bool IsNicknameTaken(IEnumerable<string> keys, Player owner)
    {
        var byNickname = Keys() ?? WaitForKeys();
        return keys.Any(key =>
            byNickname.TryGetValue(key, out var holders) && holders.Exists(holder => holder.Uid != owner.Uid)
        );
    }

    /// <summary>Why a new account could not be saved now, or null when it could.</summary>
    public string? WhyUnwritable() => mStore?.WhyUnwritable();

    /// <summary>Null when the account could not be saved, or has a record that could not be read.</summary>
    public Player? TryAddAccount(AccountInfo account, byte[] keyDigest)
    {
        if (mByAccount.ContainsKey(account.Account))
        {
            return null;
        }

        // Given once only, saved or not: a failed save may leave a file of that uid behind.
        account.Uid = mHighestUid = Math.Max(FirstUid, mHighestUid + 1);
        var added = new Player(new PlayerInfo { AccountInfo = account }, keyDigest);
        if (mStore?.TrySave([added]) == false)
        {
            return null;
        }

        var listing = Listing.Of(added.Published);
        Add(listing);
        Attach(listing, added);
        return added;
    }

    /// <summary>
    /// Runs a change of any number of records. On success they are saved together, and only then are patches and
    /// notifications sent; a refusal or a failure undoes everything, on disk as in memory.
    /// </summary>
    /// <param name="keepsUnsaved">
    /// Whether a change that cannot be saved holds all the same, its records kept in memory until a save takes them, as
    /// for a sign-in, which a full disk must not stop.
    /// </param>
    public RetErrorCode Transact(Func<RetErrorCode> change, bool keepsUnsaved = false)
    {
        var (result, hasCompleted) = Attempt(change, keepsUnsaved);
        // What publishing touches belongs to the next transaction.
        (mEnding, mTouched) = (mTouched, mEnding);
        foreach (var player in mEnding)
        {
            if (result != RetOk)
            {
                player.Undo();
            }
            else if (player.HasChanged && mByUid.GetValueOrDefault(player.Uid) is { IsRobot: false } listing)
            {
                var nickname = listing.Nickname;
                player.Publish();
                listing.Refresh(player.Published);
                Rename(listing, nickname, listing.Nickname);
                Standings.File(listing);
            }
            else
            {
                player.Publish();
            }
        }
        mEnding.Clear();
        if (result != RetOk && hasCompleted)
        {
            Undone?.Invoke();
        }

        return result;
    }

    public RetErrorCode Transact(Action change, bool keepsUnsaved = false) =>
        Transact(
            () =>
            {
                change();
                return RetOk;
            },
            keepsUnsaved
        );

    /// <summary>
    /// Saves the records that were kept unsaved, once the disk takes them; says nothing while it does not, unless this is
    /// the last try, at the stop, after which what they kept is lost.
    /// </summary>
    public void SaveUnsaved(bool isLast = false)
    {
        if (mUnsaved.Count == 0 || mStore is null)
        {
            return;
        }

        if (!mStore.TrySave([.. mUnsaved], isQuiet: !isLast))
        {
            if (isLast)
            {
                SLogger.Error(
                    "Local server: stopping without the changes kept in memory of the records of "
                        + string.Join(", ", mUnsaved.Select(player => player.Uid))
                        + ", which the disk did not take: each keeps what was saved before, and its next sign-in "
                        + "makes its login's changes again"
                );
            }

            return;
        }

        SLogger.Warning(
            $"Local server: saved the records of {string.Join(", ", mUnsaved.Select(player => player.Uid))}"
        );
        mUnsaved.Clear();
    }

    private void Add(Listing listing)
    {
        mAccounts.Add(listing);
        mByUid.TryAdd(listing.Uid, listing);
        mByAccount.TryAdd(listing.Account, listing);
        mHighestUid = Math.Max(mHighestUid, listing.Uid);
        Rename(listing, null, listing.Nickname);
    }

    /// <returns>
    /// Null when the record cannot be read, is damaged or is another account's: its account stays, and nothing is
    /// written in its place, so that it is read again when next needed. A missing one is forgotten, as at a start, and
    /// its account starts afresh.
    /// </returns>
    private Player? Open(Listing listing)
    {
        if (listing.Player is { } player)
        {
            return player;
        }

        try
        {
            if (mStore?.Load(listing.Uid) is not { } loaded)
            {
                Forget(listing);
                return null;
            }

            if (loaded.Uid != listing.Uid || loaded.Record.AccountInfo.Account != listing.Account)
            {
                throw new IOException($"it holds the record of {loaded.Uid}");
            }

            mUnreadable.Remove(listing.Uid);
            Attach(listing, loaded);
            return loaded;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (mUnreadable.GetValueOrDefault(listing.Uid) != error.Message)
            {
                mUnreadable[listing.Uid] = error.Message;
                SLogger.Warning(
                    $"Local server: cannot read the record of {listing.Uid}, which stays as it is: {error.Message}"
                );
            }

            return null;
        }
    }

    private void Attach(Listing listing, Player player)
    {
        listing.Keep(player, isHeld: mStore is null);
        player.Touched = touched => mTouched.Add(touched);
        player.Linked = linked =>
        {
            if (linked.IsOnline)
            {
                mOnline[linked.Uid] = linked;
            }
            else
            {
                mOnline.Remove(linked.Uid);
            }
        };
    }

    private void Forget(Listing listing)
    {
        mUnreadable.Remove(listing.Uid);
        mAccounts.Remove(listing);
        mByUid.Remove(listing.Uid);
        mByAccount.Remove(listing.Account);
        Rename(listing, listing.Nickname, null);
        Standings.Remove(listing);
    }

    /// <summary>Starts making the keys of every account's name on threads of their own, from the names as they stand.</summary>
    private void MakeKeysAside()
    {
        (Listing Listing, string Name)[] names =
        [
            .. mAccounts
                .Where(listing => listing.Nickname is not null)
                .Select(listing => (listing, listing.Nickname ?? "")),
        ];
        mKeyedNames = names.ToDictionary(name => name.Listing, name => name.Name);
        mKeysMade = Aside.Make("Name keys", () =>
        {
            // Shared among a few threads, since a name chosen meanwhile waits for them all.
            var keys = new IReadOnlyList<string>[names.Length];
            void MakePart(int part)
            {
                for (var i = part; i < names.Length; i += KeyThreads)
                {
                    keys[i] = Nicknames.KeysOf(names[i].Name);
                }
            }

            List<Task<int>> helpers =
            [
                .. Enumerable
                    .Range(1, KeyThreads - 1)
                    .Select(part => Aside.Make("Name keys", () =>
                        {
                            MakePart(part);
                            return part;
                        })),
            ];
            MakePart(0);
            Task.WaitAll(helpers);

            var byNickname = new Dictionary<string, List<Listing>>();
            for (var i = 0; i < names.Length; i++)
            {
                File(byNickname, names[i].Listing, keys[i]);
            }
            return byNickname;
        });
    }

    /// <summary>
    /// The keys, once made: taken in at the first call after they are, with the names changed while they were being
    /// made. Null while they are being made.
    /// </summary>
    private Dictionary<string, List<Listing>>? Keys()
    {
        if (mByNickname is not null || mKeysMade is not { IsCompleted: true } made)
        {
            return mByNickname;
        }

        var byNickname = made.Result;
        foreach (var listing in mRenamed)
        {
            if (mKeyedNames.TryGetValue(listing, out var was))
            {
                Unfile(byNickname, listing, Nicknames.KeysOf(was));
            }
            if (listing.Nickname is { } name && mByUid.GetValueOrDefault(listing.Uid) == listing)
            {
                File(byNickname, listing, Nicknames.KeysOf(name));
            }
        }

        mRenamed.Clear();
        mKeyedNames = [];
        mKeysMade = null;
        return mByNickname = byNickname;
    }

    private Dictionary<string, List<Listing>> WaitForKeys()
    {
        try
        {
            mKeysMade?.Wait();
        }
        catch (AggregateException error)
        {
            // Nothing that it does can fail but running out of memory; should it fail all the same, they are made here.
            SLogger.Error($"Local server: the keys of the names could not be made aside: {error.InnerException}");
            mKeysMade = Task.FromResult(new Dictionary<string, List<Listing>>());
            mRenamed.Clear();
            mRenamed.UnionWith(mAccounts);
            mKeyedNames = [];
        }

        return Keys() ?? [];
    }

    /// <summary>Keeps the index of names in step with a listing's name.</summary>
    private void Rename(Listing listing, string? before, string? after)
    {
        if (before == after)
        {
            return;
        }

        if (Keys() is not { } byNickname)
        {
            // Brought up to date when the keys are taken in, if they are being made.
            if (mKeysMade is not null)
            {
                mRenamed.Add(listing);
            }

            return;
        }

        Unfile(byNickname, listing, before is null ? [] : Nicknames.KeysOf(before));
        File(byNickname, listing, after is null ? [] : Nicknames.KeysOf(after));
    }

    private static void File(Dictionary<string, List<Listing>> byNickname, Listing listing, IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            if (!byNickname.TryGetValue(key, out var holders))
            {
                byNickname[key] = holders = [];
            }

            holders.Add(listing);
        }
    }

    private static void Unfile(Dictionary<string, List<Listing>> byNickname, Listing listing, IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            if (byNickname.TryGetValue(key, out var holders))
            {
                holders.Remove(listing);
                if (holders.Count == 0)
                {
                    byNickname.Remove(key);
                }
            }
        }
    }

    /// <returns>The result, and whether <see cref="Completing"/> had begun.</returns>
    private (RetErrorCode Result, bool HasCompleted) Attempt(Func<RetErrorCode> change, bool keepsUnsaved)
    {
        var hasCompleted = false;
        try
        {
            var result = change();
            if (result != RetOk)
            {
                return (result, hasCompleted);
            }

            hasCompleted = true;
            Completing?.Invoke();
            List<Player> changed = [.. mTouched.Where(player => player.HasChanged)];
            if (mStore is null || mStore.TrySave(changed))
            {
                // Whatever a full disk kept of these in memory is on the disk now too.
                if (mUnsaved.Count > 0 && changed.FindAll(mUnsaved.Remove) is { Count: > 0 } saved)
                {
                    SLogger.Warning(
                        $"Local server: the kept records of {string.Join(", ", saved.Select(player => player.Uid))} "
                            + "are saved, with a later change"
                    );
                }
                return (RetOk, hasCompleted);
            }

            if (!keepsUnsaved)
            {
                return (RetServerInnerError, hasCompleted);
            }

            mUnsaved.UnionWith(changed);
            SLogger.Error(
                $"Local server: the records of {string.Join(", ", changed.Select(player => player.Uid))} are kept in "
                    + "memory until the disk takes them"
            );
            return (RetOk, hasCompleted);
        }
        catch (MissingRowException error)
        {
            SLogger.Error($"Local server: {error.Message}");
            return (RetResError, hasCompleted);
        }
        catch (Exception error)
        {
            SLogger.Error($"Local server: {error}");
            return (RetServerInnerError, hasCompleted);
        }
    }
}
