namespace Kelm.Game;

/// <summary>One of the panels between which the chat page switches.</summary>
public interface IChatChannel
{
    /// <summary>The messages on show; none while the panel is hidden or has no conversation open.</summary>
    ChatContent? Content { get; }

    void Init(LobbyPager pager);

    void Open();

    void Close();
}
