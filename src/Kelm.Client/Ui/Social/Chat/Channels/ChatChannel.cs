/*
 * Gives the chat panels a shared life cycle around one ChatContent. Init must come first, since it
 * stores the pager that OpenContent hands to each new content. The draft travels through
 * mInputStr: Close reads it from the content before releasing it, and the next OpenContent puts it
 * back.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A panel that holds a message list while it shows, and keeps what was typed there while it is hidden.</summary>
public abstract class ChatChannel<TScript> : ItemBase<TScript>, IChatChannel
    where TScript : ScriptBase
{
    private LobbyPager mPager;
    private string mInputStr = "";

    public ChatContent? Content { get; private set; }

    protected static PlayerSystem Player => PlayerSystem.Instance;

    public void Init(LobbyPager pager)
    {
        mPager = pager;
        mScript.Rect.Stretch();
        UIUtils.SetActive(mScript, false);
    }

    public virtual void Open() => UIUtils.SetActive(mScript, true);

    public virtual void Close()
    {
        // With no content open, the draft stored earlier is kept, so closing twice loses nothing.
        mInputStr = Content?.GetInputStr() ?? mInputStr;
        ReleaseContent();
        UIUtils.SetActive(mScript, false);
    }

    protected override void OnRelease() => Close();

    protected void OpenContent(ChatType chatType, ulong uid = 0)
    {
        ReleaseContent();
        Content = mViewBase?.CreateItem<ChatContent>(ESubItemType.ChatContent, mScript.Rect);
        Content?.Init(mPager, mInputStr);
        Content?.SetChatType(chatType, uid);
    }

    protected void ReleaseContent()
    {
        Content?.Release();
        Content = null;
    }
}
