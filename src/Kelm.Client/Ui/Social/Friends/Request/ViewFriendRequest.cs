/*
 * Takes the target's uid and name from the CreateFriendRequest event, presets a message and sends
 * the application on a click. For the player's own uid, or with the friend list full, Send only
 * shows a tip and leaves the dialog open; otherwise it sends, marks the target as asked and
 * closes.
 */
using Google.Protobuf.Reflection;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>Sends one friend application, with a message that the player may change.</summary>
public sealed class ViewFriendRequest()
    : SocialPopup<ScriptFriendRequest>(EEventType.CreateFriendRequest, EEventType.CloseFriendRequest)
{
    /// <summary>
    /// Zero means no target: OnCloseData resets it, and Send then does nothing.
    /// </summary>
    private ulong mTargetUid;

    protected override void InitScript()
    {
        Listen(mScript.btnSend, Send);
        Listen(mScript.btnClose, OnClose);
        // As much as the server takes: it refuses a longer message, and the refusal reaches the player as nothing.
        mScript.input.CharacterLimit = FieldBounds.Of(CommentField).Most;
    }

    private static FieldDescriptor CommentField =>
        ApplyFriendReq.Descriptor.FindFieldByNumber(ApplyFriendReq.CommentFieldNumber);

    protected override void OnCreateData(CoreEvent e)
    {
        mTargetUid = e.ulong1;
        mScript.textFriendName.Value = e.string1;
        mScript.input.Value = LanMgr.Instance.Format("social_friend_request_msg1");
    }

    protected override void OnCloseData() => mTargetUid = 0;

    private void Send()
    {
        if (mTargetUid == 0 || Player.SocialSystem is not { } social)
        {
            return;
        }

        if (mTargetUid == Player.GetUID())
        {
            UIUtils.CreateCommonTipsByLanId("social_add_self_failure");
        }
        else if (social.IsOverFriendMaxCount())
        {
            UIUtils.CreateCommonTipsByLanId("social_friend_count_over_max_count");
        }
        else
        {
            social.ApplyFriendReq(mTargetUid, mScript.input.Value, isKeywords: false);
            // The mark and the tip follow the sending itself, not an answer from the server.
            social.AddAlreadySendReqPlayer(mTargetUid);
            UIUtils.CreateCommonTipsByLanId("social_send_apply_success");
            OnClose();
        }
    }
}
