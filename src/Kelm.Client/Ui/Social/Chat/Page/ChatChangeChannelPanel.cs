/*
 * Lets the player pick a chat channel and hands the choice to a callback. The constructor ties
 * each button to a channel and a click area in one table, which then drives the selection marks,
 * the unread counts and the clicks. Open brings marks and counts up to date, and a valid choice
 * calls back and closes the sheet. Release takes the click handlers off the buttons again.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The list of channels to choose from, each with its unread count.</summary>
internal sealed class ChatChangeChannelPanel
{
    private readonly ScriptChatChangeChannelPanel mScript;
    private readonly Action<ChatType> mClickCallBack;
    private readonly Choice[] mChoices;
    /// <summary>
    /// Grows by one removal for each Listen, so a single call undoes them all.
    /// </summary>
    private Action? mUnlisten;

    public ChatChangeChannelPanel(ScriptChatChangeChannelPanel script, Action<ChatType> clickCallBack)
    {
        (mScript, mClickCallBack) = (script, clickCallBack);
        mChoices =
        [
            new(script.btnLanguage, ChatType.Language, ClickAreaType.BtnChatChannelWorld),
            new(script.btnInviteTeam, ChatType.InviteTeam, ClickAreaType.BtnChatChannelTeamInvite),
            new(script.btnTeam, ChatType.Team, ClickAreaType.BtnChatChannelTeam),
            new(script.btnPrivate, ChatType.Private, ClickAreaType.BtnChatChannelFriend),
            new(script.btnLeague, null, ClickAreaType.BtnChatChannelLeague),
        ];
        Listen(script.btnClose, Close);
        Array.ForEach(mChoices, choice => Listen(choice.Button.btn, () => Choose(choice)));
    }

    public void Open(ChatType chatType)
    {
        foreach (var choice in mChoices)
        {
            choice.Button.SetSelect(choice.Channel == chatType, mScript.selectTextColor, mScript.unSelectTextColor);
        }

        UIUtils.SetActive(mScript, true);
        UpdateUnreadCount();
    }

    public void UpdateUnreadCount()
    {
        var chat = PlayerSystem.Instance.ChatSystem;
        foreach (var (button, channel, _) in mChoices)
        {
            // A button without a channel, or a missing chat system, gets "0", which hides its
            // badge.
            button.SetUnreadCount(channel is { } type && chat is not null ? chat.GetUnreadCountStr(type) : "0");
        }
    }

    public void Release() => mUnlisten?.Invoke();

    private void Listen(Button button, Action onClick)
    {
        button.Clicked.Add(onClick);
        mUnlisten += () => button.Clicked.Remove(onClick);
    }

    private void Close() => UIUtils.SetActive(mScript, false);

    private void Choose(Choice choice)
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.Chat, choice.Area);
        // The league button has no channel, and team invitations stop here too: both show a tip
        // and leave the sheet open.
        if (choice.Channel is not { } channel || channel == ChatType.InviteTeam)
        {
            UIUtils.CreateCommonTipsByLanId("common_under_development");
            return;
        }
        mClickCallBack(channel);
        Close();
    }

    private sealed record Choice(ChatChannelBtn Button, ChatType? Channel, string Area);
}
