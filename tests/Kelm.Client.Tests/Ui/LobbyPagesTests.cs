using Kelm.Playtest;
using ProtoComm;

namespace Kelm.Client.Tests;

/// <summary>The lobby's pages that its first picture does without, made just after it.</summary>
public sealed class LobbyPagesTests
{
    private static bool IsChatShowing => UIMgr.Instance.GetView(EViewType.ViewChat)?.IsShowing() == true;

    private static ViewMainInterface? Lobby => UIMgr.Instance.GetView(EViewType.ViewMainInterface) as ViewMainInterface;

    [Fact]
    public void The_chat_page_comes_in_the_frame_after_the_lobby_s_first_picture_in_its_place_among_the_pages()
    {
        using var game = new GameDriver();
        // From the frame that opens the lobby: whether it drew the lobby, and whether the chat page was there.
        List<(bool IsDrawn, bool IsChatShowing)> frames = [];
        var drawn = 0;
        game.FrameEnded += () =>
        {
            if (StartTimeline.IsLobbyUp || frames.Count > 0)
            {
                frames.Add((Graphics.DrawnFrames > drawn, IsChatShowing));
            }
            drawn = Graphics.DrawnFrames;
        };

        // As the window's pacing does while the lobby's load runs unpaced, the frame that opens the lobby is not drawn.
        void SkipOpeningPicture()
        {
            if (StartTimeline.IsLobbyUp && frames.Count == 0)
            {
                Graphics.Enabled = false;
            }
        }
        FrameLoop.Subscribe(FramePhase.Layout, SkipOpeningPicture);
        try
        {
            game.SignIn();
        }
        finally
        {
            FrameLoop.Unsubscribe(FramePhase.Layout, SkipOpeningPicture);
        }

        Assert.False(frames[0].IsDrawn);
        var first = frames.FindIndex(frame => frame.IsDrawn);
        Assert.True(first >= 0 && first + 1 < frames.Count, "the lobby was not drawn and run once more");
        Assert.All(frames[..(first + 1)], frame => Assert.False(frame.IsChatShowing));
        Assert.True(frames[first + 1].IsChatShowing);
        var chat = UIMgr.Instance.GetView(EViewType.ViewChat)!;
        var lobby = Lobby!;
        Assert.Same(
            lobby.GetRect()!.GetComponent<ScriptMainInterface>()!.rectPages[(int)EMainInterfaceTag.ChatTag],
            chat.GetRect()!.Parent
        );
        Assert.Equal(lobby.GetLayer() + 1, chat.GetLayer());
        Assert.Equal(EMainInterfaceTag.BattleTag, lobby.GetCurTag());
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_jump_to_the_chat_page_as_the_lobby_opens_makes_it_at_once_and_shows_the_channel_asked_for()
    {
        using var game = new GameDriver();
        bool? isShowingAfterJump = null;
        game.FrameEnded += () =>
        {
            if (isShowingAfterJump is null && StartTimeline.IsLobbyUp)
            {
                Assert.False(IsChatShowing);
                ViewChat.JumpTo(ChatType.Team);
                isShowingAfterJump = IsChatShowing;
            }
        };

        game.SignIn();

        Assert.True(isShowingAfterJump);
        Assert.Equal(EMainInterfaceTag.ChatTag, Lobby!.GetCurTag());
        Assert.Equal(ChatType.Team, ((ViewChat)UIMgr.Instance.GetView(EViewType.ViewChat)!).ShownChannel);
        game.ExpectNoErrors();
    }
}
