/*
 * Builds the copies of a player's data that are shown to others, in layers. PublicRole picks role
 * fields one by one, Summary adds account and rank to it, and Fighter starts from a Summary and
 * adds one hero with its cards. Rank, hero and cards are cloned before they are trimmed or handed
 * out, so the player's own record keeps its full contents.
 */
namespace Kelm.LocalServer;

/// <summary>The parts of a record that other players may see.</summary>
internal static class PlayerViews
{
    /// <summary>
    /// The index in use must be a key of the map; Fighter keeps that key, so this works on its
    /// trimmed heroes too.
    /// </summary>
    public static IEnumerable<int> UsedCards(this HeroInfo hero) =>
        hero.SkillCardGroupInfoMap[hero.UsedSkillCardGroupIdx].SkillCardId;

    public static RoleInfo PublicRole(this Player player) =>
        new()
        {
            Nickname = player.Role.Nickname,
            RoleLevel = player.Role.RoleLevel,
            RoleExp = player.Role.RoleExp,
            LoginTime = player.Role.LoginTime,
            OfflineTime = player.Role.OfflineTime,
            PortraitId = player.Role.PortraitId,
            Gender = player.Role.Gender,
            Signature = player.Role.Signature,
        };

    /// <summary>Enough for a row of any list.</summary>
    public static PlayerInfo Summary(this Player player)
    {
        var rank = player.Rank.Clone();
        rank.AlreadyAwardRankGradeExp.Clear();
        return new PlayerInfo
        {
            AccountInfo = new AccountInfo { Uid = player.Uid, Country = player.Record.AccountInfo.Country },
            RoleInfo = player.PublicRole(),
            FightDataInfo = new FightDataInfo
            {
                RankGradeInfo = rank,
                FightHeroId = player.Record.FightDataInfo.FightHeroId,
            },
        };
    }

    /// <summary>What a battle or a team seat needs: one hero with the cards that it fights with.</summary>
    public static PlayerInfo Fighter(this Player player, int? heroId = null)
    {
        var view = player.Summary();
        var hero = player.Collection.HeroInfoMap[heroId ?? view.FightDataInfo.FightHeroId].Clone();
        // Taken before the map is cleared, then put back under the same key: with groups 0, 1 and
        // 2 and index 1 in use, only group 1 remains.
        var group = hero.SkillCardGroupInfoMap[hero.UsedSkillCardGroupIdx];
        hero.SkillCardGroupInfoMap.Clear();
        hero.SkillCardGroupInfoMap[hero.UsedSkillCardGroupIdx] = group;

        view.AccountInfo.FightCheckNum = player.Record.AccountInfo.FightCheckNum;
        // Replaces the record's hero from Summary, which differs when heroId is given.
        view.FightDataInfo.FightHeroId = hero.HeroId;
        view.SettingSystemInfo = new SettingSystemInfo
        {
            BattleSettingMap = { player.Record.SettingSystemInfo.BattleSettingMap },
        };
        view.HeroSystemInfo = new HeroSystemInfo { HeroInfoMap = { [hero.HeroId] = hero } };
        foreach (var card in group.SkillCardId)
        {
            view.HeroSystemInfo.SkillCardInfoMap[card] = player.Collection.SkillCardInfoMap[card].Clone();
        }

        return view;
    }
}
