/*
 * Signs in through a GameDriver, puts a hero other than the fighting one on show, and checks whose
 * card group a change reaches.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>The player's systems on the game's own content, against the local server.</summary>
public sealed class LobbyDataTests
{
    [Fact]
    public void A_change_of_card_group_goes_to_the_hero_on_show_and_not_to_the_one_who_fights()
    {
        using var game = new GameDriver();
        game.SignIn();
        var heroes = PlayerSystem.Instance.HeroSystem!;
        var shown = heroes.CurLookHeroId = heroes.GetOwnedHeros()!.Keys.First(id => id != heroes.GetFightHeroId());

        game.Do(() => PrepareBattleMgr.Instance.ChangeSkillCardGroupIdx(2));
        game.Wait(1);

        // Heroes that are not on show, the fighting one included, must still be on group 1.
        Assert.All(heroes.GetAllHeroInfo()!, hero =>
            Assert.Equal(hero.Key == shown ? 2 : 1, hero.Value.UsedSkillCardGroupIdx)
        );
        game.ExpectNoErrors();
    }
}
