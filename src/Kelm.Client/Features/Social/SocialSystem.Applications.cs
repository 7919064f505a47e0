/*
 * Reads received applications from the player's record and keeps a local set of the players
 * already applied to. Applicants' profiles are not in the record, so they are fetched through
 * QueryBriefInfoSystem and passed on as an event. Sending an application and marking its target
 * are separate calls, and the marks are dropped singly or all together when new recommendations
 * arrive.
 */
using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

// Friend applications, received and sent.
public sealed partial class SocialSystem
{
    /// <summary>
    /// Held in memory only, and filled by AddAlreadySendReqPlayer alone; ApplyFriendReq does not
    /// touch it.
    /// </summary>
    private readonly HashSet<ulong> mAlreadySendFriendReqPlayerUidList = [];

    public int GetTotalFriendApplyCount() => Social?.FriendApplyInfoMap.Count ?? 0;

    public FriendApplyInfo? GetFriendApplyInfo(ulong uid) => Social?.FriendApplyInfoMap.GetValueOrDefault(uid);

    /// <summary>
    /// A keyword application carries a text key in its comment, which LanMgr turns into display
    /// text; any other comment is shown as written. Without an application the result is an empty
    /// string.
    /// </summary>
    public string GetFriendApplyContent(ulong uid) =>
        GetFriendApplyInfo(uid) switch
        {
            null => "",
            { IsKeywords: true } application => LanMgr.Instance.Format(application.Comment),
            var application => application.Comment,
        };

    /// <summary>Fetches the applicants' profiles; they come as AddFriendApplyList.</summary>
    public void GetFriendApplyInfo()
    {
        // With no applications, no query goes out and no event follows, so a screen must not wait
        // for one.
        if (Social?.FriendApplyInfoMap is { Count: > 0 } applications)
        {
            QueryBriefInfoSystem.Instance.Query([.. applications.Keys], QueryBriefType.Social, OnApplicantsFetched);
        }
    }

    public void OpFriendApplyReq(FriendApplyOpType type, List<ulong> uids) => SendMsg.OpFriendApplyReq((int)type, uids);

    public void ApplyFriendReq(ulong uid, string content, bool isKeywords) =>
        SendMsg.ApplyFriendReq(uid, content, isKeywords);

    /// <summary>A refused application keeps its sent mark too, until the next recommendations clear the marks.</summary>
    public void ApplyFriendRsp()
    {
        Events.Dispatch(EEventType.CloseFriendRequest);
        Events.Dispatch(EEventType.UpdateFindFriend);
    }

    public bool IsPlayerAlreadySendReq(ulong uid) => mAlreadySendFriendReqPlayerUidList.Contains(uid);

    public void AddAlreadySendReqPlayer(ulong uid)
    {
        // Add returns false for a player already marked, so the event is raised only when the set
        // really changes.
        if (mAlreadySendFriendReqPlayerUidList.Add(uid))
        {
            Events.Dispatch(EEventType.UpdateFriendApplyState);
        }
    }

    public void ClearAlreadySendFriendList(ulong uid)
    {
        if (mAlreadySendFriendReqPlayerUidList.Remove(uid))
        {
            Events.Dispatch(EEventType.UpdateFriendApplyState);
        }
    }

    public void ClearAlreadySendFriendList()
    {
        // Raises the event even if the set was empty, unlike the overload for one player.
        // RecommendFriendRsp relies on this to reset the marks.
        mAlreadySendFriendReqPlayerUidList.Clear();
        Events.Dispatch(EEventType.UpdateFriendApplyState);
    }

    private static void OnApplicantsFetched(List<BriefInfo> applicants, int[] data)
    {
        // An empty answer is dropped, so listeners receive at least one profile.
        if (applicants.Count > 0)
        {
            Events.Dispatch(EEventType.AddFriendApplyList, applicants);
        }
    }
}
