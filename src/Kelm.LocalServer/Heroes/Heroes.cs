/*
 * Handles the requests that change a player's heroes and cards, writing straight into the player's
 * record and answering with a result code. The three card group requests go through WithGroup,
 * which finds the hero and the group before Use, SetCards or Rename runs. SetFightHero and Upgrade
 * do their own lookups. Upgrade takes its limits and prices from the tables and its stack of
 * pieces from Unlocks.AddCard.
 */
namespace Kelm.LocalServer;

/// <summary>Choosing a hero, editing its card groups and upgrading cards.</summary>
internal sealed class Heroes(ServerContext context) : IFeature
{
    private const int CardsPerGroup = (int)CommonDef_Hero.HeroGroupSkillCardCount;

    public void Register(RequestRouter requests)
    {
        requests.On<SetFightHeroReq>(SetFightHero);
        requests.On<UpgradeSkillCardReq>(Upgrade);
        requests.On<SetUsedSkillCardGroupReq>(
            (player, request) =>
                WithGroup(player, request.HeroId, request.GroupIdx, (hero, _) => Use(hero, request.GroupIdx))
        );
        requests.On<SetSkillCardGroupReq>(
            (player, request) =>
                WithGroup(player, request.HeroId, request.GroupIdx, (_, group) =>
                    SetCards(player, group, request.SkillCardId)
                )
        );
        requests.On<EditSkillCardGroupNameReq>(
            (player, request) =>
                WithGroup(player, request.HeroId, request.GroupIdx, (_, group) => Rename(group, request))
        );
    }

    private RetErrorCode SetFightHero(Player player, SetFightHeroReq request)
    {
        if (context.Tables.GetHeroProp(request.HeroId) is null)
        {
            return RetHeroIdInvalid;
        }

        if (!player.Collection.HeroInfoMap.ContainsKey(request.HeroId))
        {
            return RetHeroNotOwn;
        }

        player.Record.FightDataInfo.FightHeroId = request.HeroId;
        return RetOk;
    }

    /// <summary>
    /// The edit runs only when the player owns the hero and the hero has that group.
    /// Unlocks.AddHero numbers groups from 1 to 3, so index 0 finds none in a hero it made.
    /// </summary>
    private static RetErrorCode WithGroup(
        Player player,
        int heroId,
        int index,
        Func<HeroInfo, SkillCardGroupInfo, RetErrorCode> edit
    )
    {
        if (!player.Collection.HeroInfoMap.TryGetValue(heroId, out var hero))
        {
            return RetHeroNotOwn;
        }

        return hero.SkillCardGroupInfoMap.TryGetValue(index, out var group)
            ? edit(hero, group)
            : RetHeroSkillCardGroupIdInvalid;
    }

    private static RetErrorCode Use(HeroInfo hero, int index)
    {
        hero.UsedSkillCardGroupIdx = index;
        return RetOk;
    }

    private static RetErrorCode SetCards(Player player, SkillCardGroupInfo group, IReadOnlyList<int> cards)
    {
        // The second test catches repeats: a list of the right length with one card twice has one
        // distinct id too few, and gets the same refusal as a wrong length.
        if (cards.Count != CardsPerGroup || cards.Distinct().Count() != CardsPerGroup)
        {
            return RetHeroSkillCardGroupSkillCardCountError;
        }

        if (!cards.All(player.Collection.SkillCardInfoMap.ContainsKey))
        {
            return RetHeroSkillCardNotExist;
        }

        // The list is emptied first because Add appends; the group object stays the same and so
        // keeps its name.
        group.SkillCardId.Clear();
        group.SkillCardId.Add(cards);
        return RetOk;
    }

    private static RetErrorCode Rename(SkillCardGroupInfo group, EditSkillCardGroupNameReq request)
    {
        var name = SentText.Typed(request, EditSkillCardGroupNameReq.NameFieldNumber);
        // Unlike a chat line, a name of spaces alone is refused here.
        if (string.IsNullOrWhiteSpace(name))
        {
            return RetHeroSkillCardGroupNameEmpty;
        }

        if (SentText.IsTooLong(request, EditSkillCardGroupNameReq.NameFieldNumber))
        {
            return RetHeroSkillCardGroupNameTooLoog;
        }

        group.Name = name;
        return RetOk;
    }

    private RetErrorCode Upgrade(Player player, UpgradeSkillCardReq request)
    {
        var tables = context.Tables;
        if (!player.Collection.SkillCardInfoMap.TryGetValue(request.SkillCardId, out var card))
        {
            return RetHeroSkillCardNotExist;
        }

        // Without a MaxLevel row the limit is 0, so cards count as full and nothing can be
        // upgraded.
        if (card.Level >= (tables.GetSkillCardOption(SkillCardOptionType.MaxLevel)?.Value ?? 0))
        {
            return RetHeroSkillCardLevelFull;
        }

        // The row of the current level prices the step to the next: a card at level 3 pays by row
        // 3 and becomes level 4.
        var level = tables.GetSkillCardLevel(card.SkillCardId, card.Level)
            ?? throw new MissingRowException("skill_card_level", (card.SkillCardId, card.Level));
        var cost = tables.GetSkillCardUpgradeCost(level.CostId)
            ?? throw new MissingRowException("skill_card_upgrade_cost", level.CostId);
        // The card is owned already, so this leaves its level alone. It returns the collection's
        // own stack, created if there was none, so the subtraction below changes what the player
        // holds.
        var pieces = Unlocks.AddCard(player, card.SkillCardId, tables);
        if (pieces.Count < cost.CostPieceNum)
        {
            return RetHeroSkillCardPiecesNotEnough;
        }

        // This must precede the spending, which passes each item's AssetId on as a currency.
        if (cost.CostItems.Any(item => item.AssetType != AssetType.Currency))
        {
            return RetCurrencyTypeError;
        }

        if (!cost.CostItems.All(item => player.TrySpend(item.AssetId, item.Count)))
        {
            return RetCurrencyNotEnough;
        }

        // The stack cannot fall below zero, since it was found to hold at least this many pieces
        // above.
        pieces.Count -= cost.CostPieceNum;
        card.Level++;
        return RetOk;
    }
}
