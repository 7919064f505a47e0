/*
 * Holds the controls that ViewChat switches: content is the parent of the channels, mainRect and
 * notOpenRect are shown in turn, as are the blue and green backgrounds, and at most one channel
 * tag is active.
 */
namespace Kelm.Game;

/// <summary>The controls of the chat page.</summary>
public sealed class ScriptChat : ScriptViewBase
{
    public required RectTransform content;
    public required Button btnOpenChangeChannel;
    public required ScriptChatChangeChannelPanel changeChannel;
    public required RectTransform unreadPointRect;
    public required RectTransform unreadPointBlueBg;
    public required RectTransform unreadPointGreenBg;
    public required RectTransform channelTagLanguage;
    public required RectTransform channelTagInviteTeam;
    public required RectTransform channelTagTeam;
    public required RectTransform channelTagPrivate;
    public required RectTransform mainRect;
    public required RectTransform notOpenRect;
}
