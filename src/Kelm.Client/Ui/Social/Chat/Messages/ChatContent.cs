/*
 * Keeps the rows of one chat in step with the chat system. Init comes first, then SetChatType,
 * which loads the history at once. After that AddChatInfo only queues a message in mComing,
 * RemoveChatInfo drops a row and marks the layout stale, and Settle catches up with one rebuild
 * and at most one scroll. CheckRead reports how far the player has seen, after scrolling, layout
 * or a change of tab.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// The messages of one channel or conversation. What has scrolled into view counts as read. Lines that come and go are
/// laid out once a frame (<see cref="Settle"/>), so that a flood costs a frame no more than a full channel does.
/// </summary>
public sealed partial class ChatContent : ItemBase<ScriptChatContent>
{
    /// <summary>
    /// Position 0 is the bottom, so 0.004 still counts as being there and 0.05 does not.
    /// </summary>
    private const float BottomTolerance = 0.01f;

    private readonly List<IChatItem> mItems = [];
    private readonly List<ChatMsgInfo> mComing = [];
    private bool mIsLaidOut = true;
    private bool mWasAtBottom;
    private bool mIsOwnComing;
    private ChatType mChatType;
    private ulong mTargetUid;

    private static PlayerSystem Player => PlayerSystem.Instance;

    private static bool IsOnScreen =>
        UIMgr.Instance.GetView<ViewMainInterface>()?.GetCurTagView() == EMainInterfaceTag.ChatTag;

    public void Init(LobbyPager pager, string inputStr)
    {
        (mScript.scrollRect.ScrollParent, mScript.scrollRect.ScrollParentRect) = pager;
        mScript.Rect.Stretch();
        Listen(mScript.btnUnread, ScrollToBottom);
        Listen(mScript.scrollRect.ValueChanged, _ => CheckRead());
        Listen(EEventType.UpdateMainInterfaceTagInfo, _ => CheckRead());
        InitInput(inputStr);
    }

    public void SetChatType(ChatType chatType, ulong uid)
    {
        (mChatType, mTargetUid) = (chatType, uid);
        // The history read below replaces what was waiting, which may belong to the previous chat.
        ForgetComing();
        ReleaseRows(0, mItems.Count);
        foreach (var message in Player.ChatSystem?.GetChatInfos(chatType, uid) ?? [])
        {
            Append(message);
        }

        // Rows need their final bounds before CheckRead measures them.
        UiLayout.Rebuild(mScript.Rect);
        ScrollToBottom();
        UpdateUnreadCount();
    }

    public void AddChatInfo(ChatType chatType, ulong srcUid, ChatMsgInfo? chatInfo)
    {
        if (chatInfo is null || chatType != mChatType)
        {
            return;
        }

        var isOwn = srcUid == Player.GetUID();
        // The peer is the target of an own message and the sender of any other: with peer 7 open,
        // a message to 7 or from 7 passes and one from 9 is dropped.
        if (chatType == ChatType.Private && (isOwn ? chatInfo.TargetUid : srcUid) != mTargetUid)
        {
            return;
        }

        // Read only before the first waiting message, while the position still fits the laid-out
        // rows.
        if (mIsLaidOut && mComing.Count == 0)
        {
            mWasAtBottom = mScript.scrollRect.VerticalNormalizedPosition < BottomTolerance;
        }

        mComing.Add(chatInfo);
        mIsOwnComing |= isOwn;
    }

    /// <summary>Lays out what came and went since the last frame, and scrolls as the first of it found the list.</summary>
    public void Settle()
    {
        if (mIsLaidOut && mComing.Count == 0)
        {
            return;
        }

        var hasCome = mComing.Count > 0;
        mComing.ForEach(Append);
        // Decided before ForgetComing clears both flags. An own message scrolls down even if the
        // player was reading higher up.
        var toBottom = hasCome && (mWasAtBottom || mIsOwnComing);
        ForgetComing();
        mIsLaidOut = true;
        UiLayout.Rebuild(mScript.scrollRect.Content);
        if (!IsOnScreen)
        {
            return;
        }

        if (toBottom)
        {
            ScrollToBottom();
        }
        else
        {
            CheckRead();
        }
    }

    public void RemoveChatInfo(ChatType chatType, ChatMsgInfo? chatInfo)
    {
        if (chatInfo is null || chatType != mChatType)
        {
            return;
        }

        // A message removed before Settle has no row yet, so taking it off the queue is enough.
        var coming = mComing.FindIndex(line => ReferenceEquals(line, chatInfo));
        if (coming >= 0)
        {
            mComing.RemoveAt(coming);
            return;
        }

        var index = mItems.FindLastIndex(item => item.IsEqualChatInfo(chatInfo));
        if (index < 0)
        {
            return;
        }

        // A separator goes with the last message under it. In time, A, time, B, removing A at 1
        // finds separators at 0 and 2, so rows 0 and 1 are released; with another message right
        // after A, only A goes.
        var orphansSeparator =
            mItems.ElementAtOrDefault(index - 1) is ChatTimeItem
            && mItems.ElementAtOrDefault(index + 1) is null or ChatTimeItem;
        ReleaseRows(orphansSeparator ? index - 1 : index, index + 1);
        mIsLaidOut = false;
    }

    public void UpdateChatInfoSendState(ChatType chatType, ChatMsgInfo? chatInfo)
    {
        if (chatInfo is not null && chatType == mChatType)
        {
            (mItems.Find(item => item.IsEqualChatInfo(chatInfo)) as ChatItem)?.UpdateSendState(
                (ChatSendState)chatInfo.SendState
            );
        }
    }

    public void UpdateUnreadCount()
    {
        UIUtils.SetActive(mScript.btnUnread, Player.ChatSystem?.GetUnreadCount(mChatType, mTargetUid) > 0);
        mScript.unreadText.Value = Player.ChatSystem?.GetUnreadCountStr(mChatType, mTargetUid);
    }

    protected override void OnRelease()
    {
        CloseExpression();
        mChatExpression.Release();
        ForgetComing();
        ReleaseRows(0, mItems.Count);
    }

    private void Append(ChatMsgInfo message)
    {
        // The time text compares the message with the row before it, or with 0 in an empty list;
        // an empty text means no separator.
        var anchor = mItems.LastOrDefault()?.GetChatTimeStamp() ?? 0;
        if (Player.ChatSystem?.GetChatIntervalTimeStr(anchor, message.Timestamp) is { Length: > 0 } time)
        {
            AppendRow<ChatTimeItem>(ESubItemType.ChatTimeItem)?.Init(time);
        }

        if (mChatType == ChatType.Team && message.SrcUid == 0)
        {
            AppendRow<ChatTeamInfoItem>(ESubItemType.ChatTeamInfoItem)?.Init(message);
        }
        else
        {
            AppendRow<ChatItem>(
                message.SrcUid == Player.GetUID() ? ESubItemType.ChatItemRight : ESubItemType.ChatItemLeft
            )
                ?.Init(message);
        }
    }

    private T? AppendRow<T>(ESubItemType type)
        where T : ItemBase, IChatItem, new()
    {
        var row = mViewBase?.CreateItem<T>(type, mScript.scrollRect.Content);
        // A row that could not be created is left out, so mItems holds no null.
        if (row is not null)
        {
            mItems.Add(row);
        }

        return row;
    }

    private void ReleaseRows(int first, int end)
    {
        mItems[first..end].ForEach(item => item.Release());
        mItems.RemoveRange(first, end - first);
    }

    private void ForgetComing()
    {
        mComing.Clear();
        (mWasAtBottom, mIsOwnComing) = (false, false);
    }

    private void ScrollToBottom()
    {
        mScript.scrollRect.VerticalNormalizedPosition = 0;
        CheckRead();
    }

    private void CheckRead()
    {
        if (!IsOnScreen)
        {
            return;
        }

        var view = mScript.scrollRect.RectTransform;
        // Counts messages whose top edge lies above the view's bottom, including those scrolled
        // past. With 10 messages and 3 still below, seen is 7 and the last read index is 6;
        // separators are skipped because the index counts messages.
        var seen = mItems.Count(item =>
            item is not ChatTimeItem && item.GetRect().GetBoundsIn(view).YMax > view.Rect.Min.Y
        );
        if (seen > 0)
        {
            Player.ChatSystem?.SetReadedIndex(mChatType, seen - 1, mTargetUid);
        }
    }
}
