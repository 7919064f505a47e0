/*
 * Checks in which frame the lobby makes its chat page and the cards of its hero page. Each test
 * hooks FrameEnded before SignIn, because the frames of interest pass during the sign-in itself,
 * and judges what the hook gathered afterwards. Two tests compare Graphics.DrawnFrames between
 * frames to tell drawn frames from those merely run. The others act inside the hook in the first
 * frame with the lobby up, to show that a page asked for early is made at once.
 */
using Kelm.Playtest;
using ProtoComm;
using RES;

namespace Kelm.Client.Tests;

/// <summary>The lobby's pages that its first picture does without, made just after it.</summary>
public sealed class LobbyPagesTests
{
    /// <summary>
    /// A view that does not exist yet gives null, which compares as false, so this can be read
    /// before the lobby opens.
    /// </summary>
    private static bool IsChatShowing => UIMgr.Instance.GetView(EViewType.ViewChat)?.IsShowing() == true;

    private static ViewMainInterface? Lobby => UIMgr.Instance.GetView(EViewType.ViewMainInterface) as ViewMainInterface;

    private static ViewBase? HeroPage => UIMgr.Instance.GetView(EViewType.ViewHeroSelection);

    // The line-up's cards and the rows of the player's other cards and of those still to find.
    private static int HeroPageCards =>
        HeroPage?.GetRect()?.GetComponent<ScriptHeroSelection>() is { } page
            ? page.rectUsedSkillCardContent.ChildCount
                + page.rectOwnedSkillCardContent.ChildCount
                + page.rectOtherSkillCardContent.ChildCount
            : 0;

    [Fact]
    public void The_chat_page_comes_in_the_frame_after_the_lobby_s_first_picture_in_its_place_among_the_pages()
    {
        using var game = new GameDriver();
        // From the frame that opens the lobby: whether it drew the lobby, and whether the chat page was there.
        List<(bool IsDrawn, bool IsChatShowing)> frames = [];
        var drawn = 0;
        game.FrameEnded += () =>
        {
            // Recording starts in the frame that finds the lobby up, and the count keeps it going
            // from then on, so no later frame is missed.
            if (StartTimeline.IsLobbyUp || frames.Count > 0)
            {
                frames.Add((Graphics.DrawnFrames > drawn, IsChatShowing));
            }
            // Updated in every frame, also before the lobby is up, so that the first comparison
            // spans one frame and not the whole sign-in.
            drawn = Graphics.DrawnFrames;
        };

        // As the window's pacing does while the lobby's load runs unpaced, the frame that opens the lobby is not drawn.
        void SkipOpeningPicture()
        {
            // The list is empty only until FrameEnded records the opening frame, so drawing is
            // switched off for that frame and left alone in the later ones.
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
            // FrameLoop is static, so a handler left subscribed would run on in other tests.
            FrameLoop.Unsubscribe(FramePhase.Layout, SkipOpeningPicture);
        }

        Assert.False(frames[0].IsDrawn);
        var first = frames.FindIndex(frame => frame.IsDrawn);
        // FindIndex gives -1 when no frame was drawn, and the frame after the first drawn one must
        // exist to be read below. With drawn flags false, true, true, the first is 1: frames 0 and
        // 1 must lack the chat page and frame 2 must show it.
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
        // Stays null until the jump has been made, which also keeps the hook from jumping a second
        // time.
        bool? isShowingAfterJump = null;
        game.FrameEnded += () =>
        {
            if (isShowingAfterJump is null && StartTimeline.IsLobbyUp)
            {
                // Shows that the page was not there beforehand, so the jump is what makes it.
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

    [Fact]
    public void The_hero_page_s_cards_come_a_list_a_frame_once_three_frames_with_the_lobby_have_been_drawn()
    {
        using var game = new GameDriver();
        // From the frame that makes the lobby's pages: how many frames were drawn before each since, and the cards.
        List<(int DrawnBefore, int Cards)> frames = [];
        int? opened = null;
        var drawn = 0;
        game.FrameEnded += () =>
        {
            if (HeroPage?.IsShowing() == true)
            {
                // At this point drawn still holds the count from the end of the previous frame.
                // The first entry therefore has 0 drawn before it, and later ones count only the
                // frames drawn ahead of them.
                opened ??= drawn;
                frames.Add((drawn - opened.Value, HeroPageCards));
            }
            drawn = Graphics.DrawnFrames;
        };

        game.SignIn();
        for (var frame = 0; frame < 5; frame++)
        {
            game.Step();
        }

        Assert.All(frames.Where(frame => frame.DrawnBefore < 3), frame => Assert.Equal(0, frame.Cards));
        var all = frames[^1].Cards;
        Assert.True(all > 0);
        // The first frame with cards must hold fewer than the final total, which proves that they
        // did not all come together. With 20 cards in the end, 1 to 19 pass.
        Assert.InRange(frames.First(frame => frame.Cards > 0).Cards, 1, all - 1);
        // The battle page is still the current one, so the cards came without anyone turning to
        // them.
        Assert.Equal(EMainInterfaceTag.BattleTag, Lobby!.GetCurTag());
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData("turned to")]
    [InlineData("pointed into")]
    public void The_hero_page_s_cards_are_made_at_once_when_the_lobby_opens_on_them(string how)
    {
        using var game = new GameDriver();
        (int Before, int After, SceneObject? Pointed)? first = null;
        game.FrameEnded += () =>
        {
            if (first is not null || !StartTimeline.IsLobbyUp)
            {
                return;
            }
            // Counted before the page is asked for, to show that the cards seen afterwards come
            // from the request.
            var before = HeroPageCards;
            SceneObject? pointed = null;
            if (how == "turned to")
            {
                EventMgr.Instance.Dispatch(EEventType.JumpToMainInterfaceTags, (int)EMainInterfaceTag.HeroSelectionTag);
                // The page's own late update, as the frame that turns it runs it before its picture.
                HeroPage!.LateUpdate();
            }
            else
            {
                // The line-up's first card, by its place.
                pointed = HeroPage!.GetGuideButton(GuideButtonType.GuideButtonUseCardGroupSkillCard, [1, 0]);
            }
            first = (before, HeroPageCards, pointed);
        };

        game.SignIn();

        var (before, after, pointed) = first!.Value;
        Assert.Equal(0, before);
        Assert.True(after > 0);
        // Only the pointing case looks a card up, so only there must one have been found.
        Assert.True(how == "turned to" || pointed is not null);
        game.ExpectNoErrors();
    }
}
