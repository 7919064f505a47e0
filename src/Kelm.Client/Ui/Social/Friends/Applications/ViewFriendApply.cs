/*
 * Lists the pending friend applications and answers them in bulk. Opening the popup, or
 * UpdateFriendApplyInfo, drops the rows and asks the social system again; rows are made only when
 * AddFriendApplyList brings records. mFriendApplyItems ties each uid to its row and feeds the bulk
 * answers, while the social system's count decides whether the empty notice or the list shows.
 */
using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>Those who asked to be the player's friend. A row goes when the record loses its application, not on a click.</summary>
public sealed class ViewFriendApply()
    : SocialPopup<ScriptFriendApply>(EEventType.CreateFriendApply, EEventType.CloseFriendApply)
{
    private const int FewestSorted = 3;

    /// <summary>
    /// Insertion order is row order, so AnswerAll takes the topmost rows first.
    /// </summary>
    private readonly OrderedDictionary<ulong, FriendApplyItem> mFriendApplyItems = [];

    /// <summary>The latest to expire first; a record without an application last.</summary>
    public static int SortFriendApplyList(BriefInfo x, BriefInfo y) => Nullable.Compare(ExpiryOf(y), ExpiryOf(x));

    public override void OnInstall()
    {
        base.OnInstall();
        Shows(EEventType.AddFriendApplyList, e => OnAddFriendApplyList([.. e.object1 as List<BriefInfo> ?? []]));
        Shows(EEventType.UpdateFriendApplyInfo, _ => QuestApplyInfos());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnAgreeAll, ClickAreaType.BtnApplyListAgreeAll, () => AnswerAll(FriendApplyOpType.Accept));
        Listen(mScript.btnRefuseAll, ClickAreaType.BtnApplyListRefuseAll, () => AnswerAll(FriendApplyOpType.Refuse));
    }

    protected override void OnCreateData(CoreEvent e) => QuestApplyInfos();

    protected override void OnCloseData() => mFriendApplyItems.ReleaseAll();

    /// <summary>
    /// Nullable.Compare ranks null below any number, and the caller swaps its arguments: expiries
    /// 500 and 200 put 500 first, and a null ends up last. Null stands for a missing uid, social
    /// system or application.
    /// </summary>
    private static long? ExpiryOf(BriefInfo applicant) =>
        applicant.Uid is { } uid ? (long?)Player.SocialSystem?.GetFriendApplyInfo(uid)?.ExpireTimestamp : null;

    private void QuestApplyInfos()
    {
        mFriendApplyItems.ReleaseAll();
        Player.SocialSystem?.GetFriendApplyInfo();
        UpdateState();
    }

    private void UpdateState()
    {
        // The count comes from the social system, not from the rows; without a social system the
        // comparison with null is false and the empty notice shows.
        var hasAny = Player.SocialSystem?.GetTotalFriendApplyCount() > 0;
        UIUtils.SetActive(mScript.rectNoneFriendApplyNode, !hasAny);
        UIUtils.SetActive(mScript.rectFriendApplyNode, hasAny);
    }

    private void OnAddFriendApplyList(List<BriefInfo> applicants)
    {
        if (applicants.Count >= FewestSorted)
        {
            applicants.Sort(SortFriendApplyList);
        }

        foreach (var applicant in applicants)
        {
            if (applicant.Uid is not { } uid)
            {
                return;
            }

            if (mFriendApplyItems.ContainsKey(uid))
            {
                SLogger.WarningFormat("添加重复的申请玩家:{0}", uid);
                return;
            }
            if (CreateItem<FriendApplyItem>(ESubItemType.FriendApplyItem, mScript.rectContent) is not { } item)
            {
                continue;
            }

            // The count before adding is the row's index: rows 0 and 2 are blue, row 1 is grey.
            item.Init(applicant.PlayerInfo, isBlue: int.IsEvenInteger(mFriendApplyItems.Count));
            mFriendApplyItems[uid] = item;
        }
        UpdateState();
    }

    /// <summary>
    /// One request carries at most SocialOpOnceCount uids; applicants beyond that number are left
    /// for another click. With no rows nothing is sent.
    /// </summary>
    private void AnswerAll(FriendApplyOpType answer)
    {
        if (mFriendApplyItems.Count > 0)
        {
            Player.SocialSystem?.OpFriendApplyReq(
                answer,
                [.. mFriendApplyItems.Keys.Take((int)CommonDef_Social.SocialOpOnceCount)]
            );
        }
    }
}
