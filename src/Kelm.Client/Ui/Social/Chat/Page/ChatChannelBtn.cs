/*
 * Draws a channel button's selection and unread badge from values that ChatChangeChannelPanel
 * hands it.
 */
namespace Kelm.Game;

/// <summary>One channel's button in the picker.</summary>
public sealed class ChatChannelBtn : ScriptBase
{
    public required Button btn;
    public required Text text;
    public required RectTransform selectMark;
    public required RectTransform unreadRect;
    public required Text unreadCount;

    public void SetSelect(bool select, Color selectColor, Color unSelectColor)
    {
        UIUtils.SetActive(selectMark, select);
        text.Color = select ? selectColor : unSelectColor;
    }

    public void SetUnreadCount(string countStr)
    {
        // The text is compared exactly: "0" hides the badge, and any other string shows it.
        UIUtils.SetActive(unreadRect, countStr != "0");
        unreadCount.Value = countStr;
    }
}
