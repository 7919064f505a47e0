/*
 * Fills one list from two sources, the server's recommendations and a search by nickname. Both
 * first yield uids, and mQueries then fetches the records that AddItems turns into rows.
 * OnCreateData reuses the stored recommendations while a refresh is on cooldown and requests new
 * ones otherwise. mFriendSuggestItems holds the rows of whichever source filled the list last, and
 * an empty result swaps the list for a notice.
 */
using Kelm.Sdk;
using ProtoComm;

namespace Kelm.Game;

/// <summary>Lists the players whom the server recommends, or those whom a search by name has found.</summary>
public sealed class ViewFindFriend()
    : SocialPopup<ScriptFindFriend>(EEventType.CreateFindFriend, EEventType.CloseFindFriend)
{
    private const string NoSuggestions = "social_no_friend_suggest_desc";
    private const string NotFound = "social_no_friend_search_desc";

    /// <summary>
    /// Keyed by uid, so a player listed twice gets one row, and a status change can refresh the
    /// rows without a new query.
    /// </summary>
    private readonly Dictionary<ulong, FindFriendItem> mFriendSuggestItems = [];
    private readonly BriefQueries mQueries = new();

    public override void OnInstall()
    {
        base.OnInstall();
        Shows(EEventType.UpdateFriendRecommend, e => UpdateRecommendItems(e.object1 as List<ulong>));
        Shows(EEventType.UpdateFriendApplyState, _ => UpdateApplyStatus());
        // A request accepted while the list shows turns its "sent" mark into a friend's.
        Shows(EEventType.AddFriend, _ => UpdateApplyStatus());
        Shows(EEventType.SearchPlayerWithNickName, e => OnSearchResult(e.object1 as List<ulong>));
        Shows(EEventType.SearchPlayerWithNicknameNotExist, _ => ShowNobody(NotFound));
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnRefresh, ClickAreaType.BtnSearchFriendRefresh, Refresh);
        Listen(mScript.btnSearch, ClickAreaType.BtnSearchFriendSearch, Search);
        Listen(mScript.inputId.Submitted, _ => Search());
        Listen(mScript.btnCopyId, ClickAreaType.BtnSearchFriendCopyId, CopyId);
        Monitor(mScript.inputId.SceneObject).onDown += (_, _) => Trace(ClickAreaType.BtnSearchFriendInput);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mScript.textOwnId.Value = LanMgr.Instance.Format("social_own_id", Player.GetUID());
        mScript.scrollRectParendList.VerticalNormalizedPosition = 1;
        ShowList(true);
        if (Player.SocialSystem is not { } social)
        {
            return;
        }

        if (social.IsRefreshRecommendInCD(out _))
        {
            UpdateRecommendItems(social.GetRecommendUidList());
        }
        else
        {
            social.RecommendFriendReq();
        }
    }

    protected override void OnCloseData()
    {
        // Pending answers are dropped before the rows are released: one that arrived later would
        // add rows to a closed popup.
        mQueries.Abandon();
        mFriendSuggestItems.ReleaseAll();
    }

    private static void Refresh()
    {
        if (Player.SocialSystem is not { } social)
        {
            return;
        }

        if (social.IsRefreshRecommendInCD(out var secondsLeft))
        {
            // Rounded up, so that 2.1 seconds left reads as 3 and a remaining fraction does not
            // read as 0.
            UIUtils.CreateCommonTips(
                LanMgr.Instance.Format("social_recommend_refresh_cd_tips", Math.Ceiling(secondsLeft))
            );
        }
        else
        {
            social.RecommendFriendReq();
        }
    }

    private static void CopyId()
    {
        ToolPlugin.CopyToClipboard($"{Player.GetUID()}");
        UIUtils.CreateCommonTipsByLanId("player_info_copy_id");
    }

    // The name stays in the box, so that a typo is mended rather than typed again.
    private void Search() => Player.SocialSystem?.SearchPlayerWithNicknameReq(mScript.inputId.Value);

    /// <summary>
    /// Clears the old rows before the new records are even asked for, so the list may show empty
    /// for a moment. A null or empty uid list releases nothing: the rows are only hidden behind the
    /// notice.
    /// </summary>
    private void UpdateRecommendItems(List<ulong>? uids)
    {
        if (uids is not { Count: > 0 })
        {
            ShowNobody(NoSuggestions);
            return;
        }
        mFriendSuggestItems.ReleaseAll();
        ShowList(true);
        mQueries.Ask(uids, QueryBriefType.Social, players => AddItems(players, isStriped: true));
    }

    private void OnSearchResult(List<ulong>? uids)
    {
        if (uids is { Count: > 0 })
        {
            // The current rows stay until the records arrive, since ShowFound does the clearing.
            mQueries.Ask(uids, QueryBriefType.Social, ShowFound);
        }
        else
        {
            ShowNobody(NotFound);
        }
    }

    private void ShowFound(List<BriefInfo> players)
    {
        // Uids were found but no record came for them: the list or notice on screen stays as it
        // is.
        if (players.Count == 0)
        {
            return;
        }

        mFriendSuggestItems.ReleaseAll();
        ShowList(true);
        if (!AddItems(players, isStriped: false))
        {
            ShowNobody(NotFound);
        }
    }

    /// <summary>
    /// False when a record that names nobody cut the listing short. Found players are not striped: each row has its
    /// template's background, which a pooled row is given back.
    /// </summary>
    private bool AddItems(List<BriefInfo> players, bool isStriped)
    {
        foreach (var player in players)
        {
            if (player.Uid is not { } uid)
            {
                return false;
            }

            // A duplicate, or a row that could not be created, is skipped without ending the loop,
            // unlike a missing uid. The count does not grow, so the stripes keep alternating.
            if (
                mFriendSuggestItems.ContainsKey(uid)
                || CreateItem<FindFriendItem>(ESubItemType.FindFriendItem, mScript.rectContent) is not { } item
            )
            {
                continue;
            }

            // Unstriped rows are all blue. Striped ones go by the rows already listed: with 2
            // listed the next is blue, with 3 it is grey.
            item.Init(player.PlayerInfo, isBlue: !isStriped || int.IsEvenInteger(mFriendSuggestItems.Count));
            mFriendSuggestItems[uid] = item;
        }
        return true;
    }

    private void UpdateApplyStatus()
    {
        foreach (var item in mFriendSuggestItems.Values)
        {
            item.UpdateApplyStatus();
        }
    }

    private void ShowNobody(string reasonKey)
    {
        mScript.textNoSuggestDesc.Value = LanMgr.Instance.GetText(reasonKey);
        ShowList(false);
    }

    private void ShowList(bool isShown)
    {
        UIUtils.SetActive(mScript.rectFriendSuggestNode, isShown);
        UIUtils.SetActive(mScript.rectNoneFriendSuggestNode, !isShown);
    }
}
