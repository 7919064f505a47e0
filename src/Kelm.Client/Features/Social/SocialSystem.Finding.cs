namespace Kelm.Game;

// Finding players: the server's recommendations and the search by nickname.
public sealed partial class SocialSystem
{
    private const int SearchPageSize = 10;

    private readonly List<ulong> mRecommendFriendList = [];
    private readonly List<ulong> mSearchPlayerUidList = [];
    private double mRecommendFriendRefreshTimeStamp;
    private string mSearchPlayerNickname = "";

    public List<ulong> GetRecommendUidList() => mRecommendFriendList;

    /// <summary>The cool-down, in seconds, runs from the last reply.</summary>
    public bool IsRefreshRecommendInCD(out double cdTime)
    {
        cdTime = mRecommendRefreshGap - (Utils.GetUnixTimeStamp() - mRecommendFriendRefreshTimeStamp);
        return cdTime > 0;
    }

    public void RecommendFriendReq() => SendMsg.RecommendFriendReq();

    public void RecommendFriendRsp(IEnumerable<ulong> uids)
    {
        ClearAlreadySendFriendList();
        mRecommendFriendRefreshTimeStamp = Utils.GetUnixTimeStamp();
        mRecommendFriendList.Clear();
        mRecommendFriendList.AddRange(uids);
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

    public void SearchPlayerWithNicknameRsp(IReadOnlyCollection<ulong> uids)
    {
        mSearchPlayerUidList.AddRange(uids);
        if (uids.Count < SearchPageSize)
        {
            Events.Dispatch(EEventType.SearchPlayerWithNickName, mSearchPlayerUidList);
        }
        else
        {
            RequestSearchPage();
        }
    }

    private void RequestSearchPage() =>
        SendMsg.SearchPlayerWithNicknameReq(mSearchPlayerNickname, mSearchPlayerUidList.Count, SearchPageSize);
}
