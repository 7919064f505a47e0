namespace Kelm.Game;

// Finding players: the server's recommendations and the search by nickname.
public sealed partial class SocialSystem
{
    private const int SearchPageSize = 10;
    private const int DefaultRecommendations = 10;

    private readonly List<ulong> mRecommendFriendList = [];
    private readonly List<ulong> mSearchPlayerUidList = [];
    private double mRecommendFriendRefreshTimeStamp;
    private string mSearchPlayerNickname = "";
    private bool mIsSearching;

    // The requests for recommendations that are still to be answered.
    private int mRecommendsAsked;

    public List<ulong> GetRecommendUidList() => mRecommendFriendList;

    /// <summary>The cool-down, in seconds, runs from the last reply.</summary>
    public bool IsRefreshRecommendInCD(out double cdTime)
    {
        cdTime = mRecommendRefreshGap - (Utils.GetUnixTimeStamp() - mRecommendFriendRefreshTimeStamp);
        return cdTime > 0;
    }

    public void RecommendFriendReq()
    {
        mRecommendsAsked++;
        SendMsg.RecommendFriendReq();
    }

    /// <summary>
    /// Keeps as many players as the server recommends at a time, and only in answer to a request: the screen fetches
    /// each one's profile.
    /// </summary>
    public void RecommendFriendRsp(IEnumerable<ulong> uids)
    {
        if (mRecommendsAsked == 0)
        {
            SLogger.Warning("RecommendFriendRsp not asked for");
            return;
        }

        mRecommendsAsked--;
        ClearAlreadySendFriendList();
        mRecommendFriendRefreshTimeStamp = Utils.GetUnixTimeStamp();
        mRecommendFriendList.Clear();
        mRecommendFriendList.AddRange(
            uids.Take(Option(SocialOptionType.SystemRecommendFriendCount, DefaultRecommendations))
        );
        Events.Dispatch(EEventType.UpdateFriendRecommend, mRecommendFriendList);
    }

    /// <summary>Gathers every page, then posts SearchPlayerWithNickName once.</summary>
    public void SearchPlayerWithNicknameReq(string? nickname)
    {
        mSearchPlayerUidList.Clear();
        if (string.IsNullOrEmpty(nickname))
        {
            UIUtils.CreateCommonTipsByLanId("social_search_string_is_null");
            return;
        }
        mSearchPlayerNickname = nickname;
        RequestSearchPage();
    }

    /// <summary>Takes a page of the search that is under way, and no more of its players than a page holds.</summary>
    public void SearchPlayerWithNicknameRsp(IReadOnlyCollection<ulong> uids)
    {
        if (!mIsSearching)
        {
            SLogger.Warning("SearchPlayerWithNicknameRsp not asked for");
            return;
        }

        mSearchPlayerUidList.AddRange(uids.Take(SearchPageSize));
        if (uids.Count < SearchPageSize)
        {
            mIsSearching = false;
            Events.Dispatch(EEventType.SearchPlayerWithNickName, mSearchPlayerUidList);
        }
        else
        {
            RequestSearchPage();
        }
    }

    private void RequestSearchPage()
    {
        mIsSearching = true;
        SendMsg.SearchPlayerWithNicknameReq(mSearchPlayerNickname, mSearchPlayerUidList.Count, SearchPageSize);
    }
}
