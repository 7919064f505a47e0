/*
 * Fills a row with an applicant's details and message, then sends an accept or a refusal for that
 * one uid through the social system; a click leaves the row in place.
 */
using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>One applicant, with their message.</summary>
public sealed class FriendApplyItem : PlayerItem<ScriptFriendApplyItem>
{
    private ulong mUid;

    public void Init(PlayerInfo applicant, bool isBlue)
    {
        mUid = applicant.AccountInfo.Uid;
        mScript.UpdateBgShow(isBlue);
        // The message is looked up only if InitInfo accepts the record; otherwise, or without a
        // message, the excerpt is given an empty text.
        var message = InitInfo(applicant) ? Player.SocialSystem?.GetFriendApplyContent(mUid) : null;
        PlayerDisplay.ShowExcerpt(mScript.textDesc, message ?? "");
    }

    protected override void OnBind()
    {
        Listen(mScript.btnAgree, () => Answer(FriendApplyOpType.Accept));
        Listen(mScript.btnRefuse, () => Answer(FriendApplyOpType.Refuse));
        Listen(mScript.btnDetail, () => BriefQueries.ShowPlayerInfo(mUid, nameof(FriendApplyItem)));
    }

    private void Answer(FriendApplyOpType answer) => Player.SocialSystem?.OpFriendApplyReq(answer, [mUid]);
}
