/*
 * Turns a chest's table rows into a list of assets without changing the player. Draw builds a pool
 * of candidate cards, then has DrawGroup split each group of the bag, and what the groups leave of
 * its total, into stacks of randomly picked cards. Stacks of the same piece are merged and the
 * gold is put in front.
 */
namespace Kelm.LocalServer;

/// <summary>Draws what a chest holds: gold, and pieces of the cards that the player owns or the chest's grade unlocks.</summary>
internal sealed class ChestLoot(ServerContext context)
{
    private const int StacksPerGroup = 2;

    public List<AssetData> Draw(Player player, int chestId, int grade)
    {
        var tables = context.Tables;
        var chest = tables.GetChestRankGradeProp(chestId, grade)
            ?? throw new MissingRowException("chest_rank_grade", (chestId, grade));
        var bag = tables.GetSkillCardBagProp(chest.SkillCardBagId)
            ?? throw new MissingRowException("skill_card_bag", chest.SkillCardBagId);
        // An id without a card row drops out, so the pool can be empty; the chest then yields gold
        // at most.
        var pool = tables
            .m_RankGradeProp.Values.Where(row => row.RankGradeId <= grade)
            .SelectMany(row => row.UnlockSkills)
            .Union(player.Collection.SkillCardInfoMap.Keys)
            .Select(tables.GetSkillCardProp)
            .OfType<SkillCardProp>()
            .ToList();

        // What the bag's groups leave of its total is of the commonest quality.
        var rest = new SkillCardSetGroup { Num = bag.TotalCardNum - bag.SkillCards.Sum(group => group.Num) };
        var pieces = bag
            .SkillCards.Append(rest)
            .SelectMany(group => DrawGroup(pool, group))
            .GroupBy(stack => stack.Card.CardPieceId, stack => stack.Count)
            .Select(stacks => Rewards.Asset(AssetType.SkillCardPieces, stacks.Key, stacks.Sum()));
        var gold = context.Random.Next(chest.MinGlodNum, chest.MaxGlodNum + 1);
        return
        [
            .. pieces
                .Prepend(Rewards.Asset(AssetType.Currency, (int)CurrencyType.Gold, gold))
                .Where(asset => asset.Count > 0),
        ];
    }

    private IEnumerable<(SkillCardProp Card, int Count)> DrawGroup(List<SkillCardProp> pool, SkillCardSetGroup group)
    {
        // The closest quality serves, the lower one on a tie: for quality 2 with only 1 and 3 in
        // the pool, 1. An empty pool gives null.
        var nearest = pool.GroupBy(card => card.Quality)
            .MinBy(cards => (Math.Abs(cards.Key - group.Quality), cards.Key));
        if (nearest?.ToList() is not { } candidates || group.Num <= 0)
        {
            yield break;
        }

        for (var i = 0; i < StacksPerGroup; i++)
        {
            // Adding i before the division keeps the sum: 5 splits into 2 and 3, 1 into 0 and 1,
            // and Draw drops the 0.
            yield return (context.Pick(candidates), (group.Num + i) / StacksPerGroup);
        }
    }
}
