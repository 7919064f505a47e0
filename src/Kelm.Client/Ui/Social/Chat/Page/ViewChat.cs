/*
 * Hosts the language, team and private channels and shows the one that mCurChatType names. Opening
 * the page creates the channels and the picker, then selects the language channel; closing it
 * releases them. Events reach the shown channel through Shown, while unread changes only set a
 * flag that LateUpdate acts on. The picker and the ChangeChatChannel event both switch channels
 * through ChangeMenu. Signed out, the page creates no channels, so calls to them are
 * null-conditional.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The lobby's chat page: shows one channel at a time, and passes the chat system's events on to it.</summary>
public sealed class ViewChat() : EmbeddedView<ScriptChat>(EEventType.CreateChat, EEventType.CloseChat)
{
    private ChatType mCurChatType;
    private ChatChangeChannelPanel? mChangeChannelPanel;
    private ChatLanguageChannel? mChatLanguageChannel;
    private ChatTeamChannel? mChatTeamChannel;
    private ChatPrivateChannel? mChatPrivateChannel;
    /// <summary>
    /// Set by the unread event and cleared in LateUpdate, so several events in one frame cost one
    /// refresh.
    /// </summary>
    private bool mIsUnreadStale;

    /// <summary>
    /// Worked out anew on each use, so it follows mCurChatType at once. Null when the type has no
    /// channel here.
    /// </summary>
    private IChatChannel? Shown => GetChannel(mCurChatType);

    internal ChatType ShownChannel => mCurChatType;

    /// <summary>Turns the lobby to this page and shows a channel, or the conversation with a player.</summary>
    public static void JumpTo(ChatType chatType, ulong uid = 0)
    {
        EventMgr.Instance.Dispatch(EEventType.JumpToMainInterfaceTags, (int)EMainInterfaceTag.ChatTag);
        // A uid of 0 asks for no particular conversation, and ChangeMenu then leaves the private
        // channel's choice alone.
        EventMgr.Instance.Dispatch(EEventType.ChangeChatChannel, (int)chatType, uid, object1: null);
    }

    public override void OnInstall()
    {
        base.OnInstall();
        mLateUpdateEnable = true;
        Shows(EEventType.UpdateChatUnreadCount, _ => mIsUnreadStale = true);
        Shows(EEventType.AddChatInfo, e =>
            Shown?.Content?.AddChatInfo((ChatType)e.int1, e.ulong1, e.object1 as ChatMsgInfo)
        );
        Shows(EEventType.RemoveChatInfo, e =>
            Shown?.Content?.RemoveChatInfo((ChatType)e.int1, e.object1 as ChatMsgInfo)
        );
        Shows(EEventType.UpdateChatInfoSendState, e =>
            Shown?.Content?.UpdateChatInfoSendState((ChatType)e.int1, e.object1 as ChatMsgInfo)
        );
        Shows(EEventType.UpdateSendChatBtnEnable, e => Shown?.Content?.UpdateSendChatBtnEnable(e.bool1));
        // Goes to the language channel even while another is shown, unlike the team and friend
        // events below, whose casts give null unless their channel is the shown one.
        Shows(EEventType.UpdateChatLanguage, _ => mChatLanguageChannel?.UpdateLanguage());
        Shows(EEventType.UpdateChatJoinTeam, _ => (Shown as ChatTeamChannel)?.OnJoinTeam());
        Shows(EEventType.UpdateChatLeaveTeam, _ => (Shown as ChatTeamChannel)?.OnLeaveTeam());
        Shows(EEventType.UpdateFriendStauts, _ => (Shown as ChatPrivateChannel)?.UpdateFriendStatus());
        Shows(EEventType.ChangeChatChannel, e => ChangeMenu((ChatType)e.int1, e.ulong1));
        Shows(EEventType.UpdateChatEnable, e => UpdateChatEnable(e.bool1));
    }

    /// <summary>Shows the lines and counts of the frame at once, however many came in it.</summary>
    public override void LateUpdate()
    {
        Shown?.Content?.Settle();
        if (mIsUnreadStale)
        {
            // Cleared before the refresh, so that an event raised during it is kept for the next
            // frame.
            mIsUnreadStale = false;
            OnUnreadCountChanged();
        }
    }

    protected override void InitScript() => Listen(mScript.btnOpenChangeChannel, OnClickOpenChangeChannel);

    protected override void OnCreateData(CoreEvent e)
    {
        mParentView = e.object1 as ViewBase;
        MoveInto(e.object2 as Transform);
        // The channel list's sheet dims the whole lobby under it, the tab bar too, as a pop-up's does.
        mParentView?.SetChildLayer(mScript.changeChannel.SceneObject, ViewMainInterface.AbovePagesLayer + 1);
        var isSignedIn = LoginSystem.Instance.IsLogin();
        UIUtils.SetActive(mScript.btnOpenChangeChannel, isSignedIn);
        UIUtils.SetActive(mScript.changeChannel, false);
        UpdateChatEnable(isSignedIn);
        if (!isSignedIn)
        {
            // The picker and the channels stay null, and notOpenRect is what the player sees.
            return;
        }

        var pager = new LobbyPager(e.object3 as ScrollTurnPage, e.object4 as ScrollRect);
        mChangeChannelPanel = new(mScript.changeChannel, chatType => ChangeMenu(chatType, 0));
        mChatLanguageChannel = CreateChannel<ChatLanguageChannel>(ESubItemType.ChatLanguageChannel, pager);
        mChatTeamChannel = CreateChannel<ChatTeamChannel>(ESubItemType.ChatTeamChannel, pager);
        mChatPrivateChannel = CreateChannel<ChatPrivateChannel>(ESubItemType.ChatPrivateChannel, pager);
        // Comes after the channels are created: Shown would otherwise be null and Open would be
        // skipped without notice.
        ChangeMenu(ChatType.Language, 0);
        TextShieldMgr.Instance.TryWarmingUp();
    }

    protected override void OnCloseData()
    {
        mChangeChannelPanel?.Release();
        mChatLanguageChannel?.Release();
        mChatTeamChannel?.Release();
        mChatPrivateChannel?.Release();
        (mChangeChannelPanel, mChatLanguageChannel, mChatTeamChannel, mChatPrivateChannel) = (null, null, null, null);
        // Without this reset, reopening after a close on the language channel would look like no
        // change to ChangeMenu, and the new channel would not be opened.
        mCurChatType = ChatType.Invalid;
    }

    private T? CreateChannel<T>(ESubItemType type, LobbyPager pager)
        where T : ItemBase, IChatChannel, new()
    {
        var channel = CreateItem<T>(type, mScript.content);
        // Init runs here, before ChangeMenu can open the channel. A failed creation is passed on
        // as null.
        channel?.Init(pager);
        return channel;
    }

    /// <summary>
    /// InviteTeam and Invalid fall to null: ChangeMenu can still select them, but no channel opens.
    /// </summary>
    private IChatChannel? GetChannel(ChatType chatType) =>
        chatType switch
        {
            ChatType.Language => mChatLanguageChannel,
            ChatType.Team => mChatTeamChannel,
            ChatType.Private => mChatPrivateChannel,
            _ => null,
        };

    private void ChangeMenu(ChatType chatType, ulong uid)
    {
        if (chatType != mCurChatType)
        {
            // The order matters: Shown is the old channel on this line and the new one after the
            // assignment. The tag and the unread dot also read the new type.
            Shown?.Close();
            mCurChatType = chatType;
            UpdateChannelTag();
            UpdateUnreadCount();
            Shown?.Open();
        }
        // Stands outside the check above, so a player's conversation opens even when the private
        // channel is already shown.
        if (chatType == ChatType.Private && uid != 0)
        {
            mChatPrivateChannel?.OnClickChatPrivateItem(uid);
        }
    }

    private void UpdateChannelTag()
    {
        UIUtils.SetActive(mScript.channelTagLanguage, mCurChatType == ChatType.Language);
        UIUtils.SetActive(mScript.channelTagInviteTeam, mCurChatType == ChatType.InviteTeam);
        UIUtils.SetActive(mScript.channelTagTeam, mCurChatType == ChatType.Team);
        UIUtils.SetActive(mScript.channelTagPrivate, mCurChatType == ChatType.Private);
    }

    private void OnUnreadCountChanged()
    {
        // Refreshes the three places that show counts: the page's dot, the picker and the shown
        // channel's content.
        UpdateUnreadCount();
        mChangeChannelPanel?.UpdateUnreadCount();
        Shown?.Content?.UpdateUnreadCount();
    }

    /// <summary>The dot for the channels that are not shown; green when a friend has written.</summary>
    private void UpdateUnreadCount()
    {
        var chat = PlayerSystem.Instance.ChatSystem;
        // With Team shown and unread messages in Language and Private, both are waiting and the
        // dot is green; with Language alone it is blue. Without a chat system the list is empty
        // and the dot is hidden.
        var waiting = chat?.ChatTypes.Where(type => type != mCurChatType && chat.GetUnreadCount(type) > 0).ToList()
            ?? [];
        UIUtils.SetActive(mScript.unreadPointRect, waiting.Count > 0);
        UIUtils.SetActive(mScript.unreadPointGreenBg, waiting.Contains(ChatType.Private));
        UIUtils.SetActive(mScript.unreadPointBlueBg, !waiting.Contains(ChatType.Private));
    }

    private void UpdateChatEnable(bool isEnable)
    {
        UIUtils.SetActive(mScript.mainRect, isEnable);
        UIUtils.SetActive(mScript.notOpenRect, !isEnable);
    }

    private void OnClickOpenChangeChannel()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.Chat, ClickAreaType.BtnChatChannelChange);
        // Passes the current channel so that the picker can mark it.
        mChangeChannelPanel?.Open(mCurChatType);
    }
}
