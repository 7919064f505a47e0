/*
 * Presses Esc over stacked screens and checks that each press closes only the topmost one. Each
 * test opens its screens in order and waits for them, then presses the key and waits for the close
 * before pressing again, since the next press acts on whatever is then on top.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class EscapeKeyTests
{
    [Fact]
    public void Esc_closes_the_pop_up_on_top_then_the_one_under_it_and_leaves_the_lobby_open()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateHeroDetail, 1));
        // Opening the story before the details can be reached would leave the order of the two in
        // doubt.
        game.Reach("hero_detail/btnClose");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateHeroStory, 1));
        game.Reach("hero_story/btnClose");

        game.Key(Key.Escape);
        game.WaitForClose(EViewType.ViewHeroStory);
        game.Expect(game.IsOpen(EViewType.ViewHeroDetail), "the details under the story stay");

        game.Key(Key.Escape);
        game.WaitForClose(EViewType.ViewHeroDetail);
        game.Key(Key.Escape);
        // Gives the lobby time to close wrongly before it is checked.
        game.Wait(1);
        game.Expect(game.IsOpen(EViewType.ViewMainInterface), "the lobby stays");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Esc_closes_the_profile_editor_and_then_the_profile()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Tap("btnPlayerInfo");
        game.WaitForScreen(EViewType.ViewPlayerInfo);
        game.Tap("btnModifNameAndSex");
        game.WaitForScreen(EViewType.ViewChangeNameAndGender);
        game.Wait(0.5);

        game.Key(Key.Escape);
        game.WaitForClose(EViewType.ViewChangeNameAndGender);
        game.Expect(game.IsOpen(EViewType.ViewPlayerInfo), "the profile under the editor stays");

        game.Key(Key.Escape);
        game.WaitForClose(EViewType.ViewPlayerInfo);
        game.ExpectNoErrors();
    }
}
