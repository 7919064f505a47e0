/*
 * Combines the friend list in the player's record with a cache of profiles that are fetched on
 * demand. GetFriendsInfo prunes the cache, queries the stale profiles and posts them together with
 * the fresh ones, while UpdateFriendStatusBriefInfoByTick renews only the status of profiles
 * already cached. Each of the two paths has its own flag, raised before its query and lowered in
 * its callback, so neither has two queries out at once. Init must run first, since it reads the
 * limits and intervals that the other methods compare against.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The player's friends. The record holds who they are; their profiles and status are fetched and cached here.</summary>
public sealed partial class SocialSystem : FeatureSystem
{
    private const int DefaultMaxFriendCount = 100;
    private const int DefaultGapSeconds = 30;

    /// <summary>
    /// Replacing a profile keeps its place, so the lists built from the cache hold a steady order.
    /// </summary>
    private readonly OrderedDictionary<ulong, FriendInfoCollection> mFriendBriefInfos = [];
    private int mMaxFriendCount;
    private int mRecommendRefreshGap;
    private ulong mBriefInfoUpdateGap;
    private bool mIsStatusQueryOut;
    private bool mIsFriendsQueryOut;
    /// <summary>
    /// Set when a refresh is requested during another; however many requests come, they lead to one
    /// more refresh.
    /// </summary>
    private bool mIsFriendsAskedAgain;

    private static SocialSystemInfo? Social => Record?.SocialSystemInfo;
    private static ulong Now => (ulong)Utils.GetUnixTimeStamp();

    public override void Init()
    {
        mMaxFriendCount = Option(SocialOptionType.FriendMaxCount, DefaultMaxFriendCount);
        mRecommendRefreshGap = Option(SocialOptionType.RecommendFriendInterval, DefaultGapSeconds);
        mBriefInfoUpdateGap = (ulong)Option(SocialOptionType.AutoUpdateFriendStatusInterval, DefaultGapSeconds);
        Announce(RecordPaths.Friends, EEventType.UpdateFriendInfo);
        // One change to the applications raises two events, one for the red point and one for the
        // list.
        Announce(RecordPaths.FriendApplications, EEventType.UpdateFriendApplyRedPoint);
        Announce(RecordPaths.FriendApplications, EEventType.UpdateFriendApplyInfo);
    }

    public List<ulong> GetFriendUidList() => [.. Social?.FriendInfoMap.Keys ?? []];

    public bool IsFriend(ulong uid) => Social?.FriendInfoMap.ContainsKey(uid) == true;

    public int GetTotalFriendCount() => Social?.FriendInfoMap.Count ?? 0;

    /// <summary>
    /// Reaching the limit is not over it: with a limit of 100, 100 friends give false and 101 give
    /// true.
    /// </summary>
    public bool IsOverFriendMaxCount() => GetTotalFriendCount() > mMaxFriendCount;

    public long GetAddFriendTimeStamp(ulong uid) => Social?.FriendInfoMap.GetValueOrDefault(uid)?.AddTimestamp ?? 0;

    public BriefInfo? GetFriendInfo(ulong uid) => mFriendBriefInfos.GetValueOrDefault(uid)?.briefInfo;

    /// <summary>
    /// Counts cached profiles only, so it is 0 until the first fetch. IsFriend leaves out removed
    /// friends, whose profiles stay cached until the next GetFriendsInfo.
    /// </summary>
    public int GetOnlineFriendCount() =>
        mFriendBriefInfos.Count(friend =>
            IsFriend(friend.Key)
            && (PlayerStatus)friend.Value.briefInfo.Status is >= PlayerStatus.Online and <= PlayerStatus.Fight
        );

    public void RemoveFriendReq(ulong uid) => SendMsg.RemoveFriendReq(uid);

    /// <summary>
    /// Refreshes the stale profiles; the result comes as AddFriend and AddOnlineFriend. Without friends nothing comes.
    /// Asked again while a refresh is out, it refreshes once more when that one is answered, so that screens asking at
    /// every change cost one refresh at a time.
    /// </summary>
    public void GetFriendsInfo()
    {
        if (mIsFriendsQueryOut)
        {
            mIsFriendsAskedAgain = true;
            return;
        }

        var friends = GetFriendUidList();
        // The keys are copied to a list first, because removing entries while the lazy Except
        // still reads the dictionary would break the enumeration.
        foreach (var former in mFriendBriefInfos.Keys.Except(friends).ToList())
        {
            mFriendBriefInfos.Remove(former);
        }

        List<BriefInfo> fresh = [];
        List<ulong> stale = [];
        foreach (var uid in friends)
        {
            // With a gap of 30, a profile stamped 1000 is fresh at 1029 and stale at 1030. A
            // friend not yet cached is stale too.
            if (mFriendBriefInfos.TryGetValue(uid, out var cached) && Now - cached.stamp < mBriefInfoUpdateGap)
            {
                fresh.Add(cached.briefInfo);
            }
            else
            {
                stale.Add(uid);
            }
        }
        if (stale.Count > 0)
        {
            mIsFriendsQueryOut = true;
            QueryBriefInfoSystem.Instance.Query(stale, QueryBriefType.Social, (fetched, _) =>
            {
                // Lowered before anything else: otherwise the repeated GetFriendsInfo below would
                // find the flag up and merely set the asked-again mark.
                mIsFriendsQueryOut = false;
                OnFriendsFetched(fetched, fresh);
                if (mIsFriendsAskedAgain)
                {
                    // Cleared before the call, which may need to set it again if a listener has
                    // already started another refresh.
                    mIsFriendsAskedAgain = false;
                    GetFriendsInfo();
                }
            });
        }
        else if (fresh.Count > 0)
        {
            // Everything is fresh, so the events are raised at once, before GetFriendsInfo
            // returns.
            PostFriends(fresh);
        }
    }

    /// <summary>Asks for the status of the friends for whom it is stale; the screens call it from their timers.</summary>
    public void UpdateFriendStatusBriefInfoByTick()
    {
        if (mIsStatusQueryOut)
        {
            return;
        }

        // Here the age must exceed the gap: with 30, a status stamped 1000 is due from 1031.
        // Friends without a cached profile are left to GetFriendsInfo.
        List<ulong> stale =
        [
            .. mFriendBriefInfos
                .Where(friend => Now - friend.Value.statusStamp > mBriefInfoUpdateGap)
                .Select(friend => friend.Key),
        ];
        if (stale.Count == 0)
        {
            return;
        }

        mIsStatusQueryOut = true;
        QueryBriefInfoSystem.Instance.Query(stale, QueryBriefType.Status, OnStatusFetched);
    }

    private void OnFriendsFetched(List<BriefInfo> fetched, List<BriefInfo> fresh)
    {
        // An empty answer raises no events, and the profiles in fresh are not posted either.
        if (fetched.Count == 0)
        {
            return;
        }

        foreach (var brief in fetched)
        {
            if (brief.PlayerInfo?.AccountInfo?.Uid is not { } uid)
            {
                continue;
            }

            if (uid == 0)
            {
                SLogger.ErrorFormat("QueryBriefInfo uid invilid. uid = {0}", uid);
            }
            else
            {
                // A new entry replaces the old one, which restarts both the profile's and the
                // status's age.
                mFriendBriefInfos[uid] = new(brief, Now);
            }
        }
        PostFriends([.. fetched, .. fresh]);
    }

    /// <summary>
    /// AddFriend carries the given profiles, while AddOnlineFriend carries ids gathered from the
    /// whole cache, so the cache must be updated before this is called.
    /// </summary>
    private void PostFriends(List<BriefInfo> friends)
    {
        Events.Dispatch(EEventType.AddFriend, friends);
        List<ulong> online =
        [
            .. mFriendBriefInfos
                .Where(friend => friend.Value.briefInfo.Status != (int)PlayerStatus.Invalid)
                .Select(friend => friend.Key),
        ];
        if (online.Count > 0)
        {
            Events.Dispatch(EEventType.AddOnlineFriend, online);
        }
    }

    private void OnStatusFetched(List<BriefInfo> fetched, int[] data)
    {
        // Lowered before the check for an empty answer, so that a later tick can ask again.
        mIsStatusQueryOut = false;
        if (fetched.Count == 0)
        {
            return;
        }

        foreach (var brief in fetched)
        {
            // A friend may have left the cache while the query was out; the answer must not bring
            // the entry back.
            if (
                brief.PlayerInfo?.AccountInfo?.Uid is not { } uid
                || !mFriendBriefInfos.TryGetValue(uid, out var cached)
            )
            {
                continue;
            }

            // Only the status gets younger. The profile keeps its own stamp and still goes stale
            // on schedule.
            cached.statusStamp = Now;
            // The cached object is changed in place, so screens that hold this profile see the new
            // status without receiving it again.
            cached.briefInfo.Status = brief.Status;
            cached.briefInfo.StatusVar1 = brief.StatusVar1;
            if (brief.PlayerInfo.RoleInfo is { } role)
            {
                cached.briefInfo.PlayerInfo.RoleInfo?.OfflineTime = role.OfflineTime;
            }
        }
        Events.Dispatch(EEventType.UpdateFriendStauts);
    }

    private static int Option(SocialOptionType key, int fallback) =>
        Option(key, Table.Instance.GetSocialOption(key)?.Value, fallback);

    /// <summary>A friend's profile, which the screens share, and when it and its status were fetched.</summary>
    private sealed class FriendInfoCollection(BriefInfo brief, ulong now)
    {
        /// <summary>
        /// The reference is fixed but the profile is not: OnStatusFetched writes into it.
        /// </summary>
        public readonly BriefInfo briefInfo = brief;
        public readonly ulong stamp = now;
        public ulong statusStamp = now;
    }
}
