/*
 * Walks one signed-in session through the lobby's dialogs, taking a shot of each and clearing it
 * away before the next one needs the screen. The first ones open by taps on the lobby's own
 * buttons, while the hero's details, story and list open by events dispatched through game.Do.
 * ExpectSkill holds the details dialog against the tables for every hero.
 */
using Kelm.Data;

namespace Kelm.Playtest;

/// <summary>Opens what the lobby explains: the wallet, the menu, the guide and a hero's details.</summary>
internal sealed class LobbyPopupsScenario : Scenario
{
    protected override void Play(GameDriver game)
    {
        game.SignIn();
        // The hints that follow the tutorial stay under a dialog opened over their controls.
        game.Tap("btnInviteLeft");
        game.WaitForScreen(EViewType.ViewTeamInvite);
        game.Shot("invite");
        game.Tap("team_invite/btnClose");
        game.WaitForClose(EViewType.ViewTeamInvite);

        game.Tap("btnDiamond");
        game.WaitForNode("rectDiamondDesc");
        game.Shot("wallet");
        game.Tap("main_interface/btnMask");
        game.Expect(game.Find("rectDiamondDesc") is null, "a tap beside the description closes it");

        game.Tap("btnFunction02");
        game.Shot("menu");
        game.Tap("btnIllustrated");
        // Opening the guide must also close the menu; waiting here keeps the menu out of the
        // guide's shot.
        game.WaitForClose(EViewType.ViewOtherFunction);
        game.Shot("guide");
        game.Tap("game_illustrated/btnClose");

        foreach (var hero in Table.Instance.m_HeroProp.Values)
        {
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateHeroDetail, hero.HeroId));
            // No toggle has been tapped yet, so the dialog must open on the first skill.
            ExpectSkill(game, hero.SkillId[0]);
            game.Tap("togSkillTwo");
            ExpectSkill(game, hero.SkillId[1]);
            game.Shot(hero.Icon);
            game.Tap("hero_detail/btnClose");
        }

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateHeroStory, 1));
        game.Shot("story");
        game.Tap("hero_story/btnClose");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateHeroList));
        game.Shot("hero-list");
        game.ExpectCleanLook();
    }

    /// <summary>
    /// LanMgr turns the table's text id into words, so the names on display are compared, not ids.
    /// </summary>
    private static void ExpectSkill(GameDriver game, int skillId) =>
        game.ExpectEqual(
            LanMgr.Instance.Format(Table.Instance.GetSkillProp(skillId)?.NameTextId),
            game.TextOf("hero_detail/textSkillName"),
            "the skill on show"
        );
}
