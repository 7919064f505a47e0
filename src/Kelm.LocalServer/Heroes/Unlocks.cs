namespace Kelm.LocalServer;

/// <summary>Adds heroes and skill cards to a collection.</summary>
internal static class Unlocks
{
    private const int GroupCount = 3;

    /// <summary>A hero comes with its card groups and their cards. The first one owned is chosen to fight.</summary>
    public static void AddHero(Player player, int heroId, Table tables)
    {
        if (player.Collection.HeroInfoMap.ContainsKey(heroId))
        {
            return;
        }

        if (tables.GetHeroProp(heroId) is not { InitCardGroups: [_, ..] groups })
        {
            throw new MissingRowException("hero_prop", heroId);
        }

        var hero = new HeroInfo { HeroId = heroId, UsedSkillCardGroupIdx = 1 };
        for (var i = 0; i < GroupCount; i++)
        {
            var groupId = groups[i % groups.Count];
            var group = tables.GetSkillCardGroupProp(groupId)
                ?? throw new MissingRowException("skill_card_group", groupId);
            hero.SkillCardGroupInfoMap[i + 1] = new SkillCardGroupInfo { SkillCardId = { group.SkillCardsId } };
            foreach (var card in group.SkillCardsId)
            {
                AddCard(player, card, tables);
            }
        }

        if (player.Collection.HeroInfoMap.Count == 0)
        {
            player.Record.FightDataInfo.FightHeroId = heroId;
        }

        player.Collection.HeroInfoMap[heroId] = hero;
    }

    /// <summary>Makes sure that the card is owned, and returns the stack of its pieces.</summary>
    public static SkillCardPiecesInfo AddCard(Player player, int cardId, Table tables)
    {
        var row = tables.GetSkillCardProp(cardId) ?? throw new MissingRowException("skill_card", cardId);
        var pieces = player.Collection.SkillCardPiecesInfoMap;
        player.Collection.SkillCardInfoMap.TryAdd(
            cardId,
            new SkillCardInfo { SkillCardId = cardId, Level = Math.Max(1, row.InitLevel) }
        );
        pieces.TryAdd(row.CardPieceId, new SkillCardPiecesInfo { SkillCardPiecesId = row.CardPieceId });
        return pieces[row.CardPieceId];
    }
}
