/*
 * Turns assets into changes of a player's record, after a notification that lists them. Public
 * calls end in the private Grant, which notifies first and then passes the assets one by one to
 * Add. Add can lead back into Grant: role experience may raise the level, which brings gifts, and
 * a chest that finds no slot is opened on the spot. So one grant can cause several notifications,
 * the outer one first, and the record may have changed further by the time the next asset is
 * added.
 */
namespace Kelm.LocalServer;

/// <summary>Gives assets to a player and tells the client what to show.</summary>
internal sealed class Rewards(ServerContext context)
{
    private readonly ChestLoot mLoot = new(context);

    private Table Tables => context.Tables;

    public static AssetData Asset(AssetType type, int id, int count) =>
        new()
        {
            AssetType = type,
            AssetId = id,
            Count = count,
        };

    public static AssetInfo Describe(AssetData asset, int chestId = 0) =>
        new()
        {
            AssetType = (int)asset.AssetType,
            AssetId = asset.AssetId,
            Count = asset.Count,
            SourceOfAsset = chestId,
        };

    /// <summary>
    /// The sequence is made into a list because the private Grant goes through it twice, to show
    /// the assets and to add them; a lazy one would be evaluated anew each time.
    /// </summary>
    public void Grant(Player player, AssetRef source, IEnumerable<AssetData> assets) =>
        Grant(player, source, [.. assets], 0);

    /// <summary>Gives the contents of a chest at once.</summary>
    public void OpenChest(Player player, int chestId, int grade, AssetRef source = AssetRef.OpenChest)
    {
        // The loot is drawn before anything is given, so a missing chest row throws while the
        // record and the counters are still untouched.
        Grant(player, source, mLoot.Draw(player, chestId, grade), chestId);
        player.Record.ChestSystemInfo.OpenChestCount++;
        QuestProgress.Count(player, QuestConditionType.OpenChest, 1);
    }

    /// <summary>Puts a chest into the given slot, or into the first free one; false when there is no room.</summary>
    public bool TryStoreChest(Player player, int chestId, int? slot = null)
    {
        var chests = player.Record.ChestSystemInfo.ChestInfoMap;
        var slotCount = Tables.GetChestOption(ChestOptionType.TimeChestSlotCount)?.Value ?? 0;
        // Slots count from 1, so the default 0 means that none fits. With 4 slots of which 1 and 3
        // are taken, no wish gives 2, while a wish for 3 or for 5 gives 0.
        var free = Enumerable
            .Range(1, slotCount)
            .Except(chests.Keys)
            .FirstOrDefault(index => slot is null || index == slot);
        if (free == 0)
        {
            return false;
        }

        chests[free] = new ChestInfo
        {
            ChestId = chestId,
            MaxRankGradeId = player.Rank.MaxRankGradeId,
            Status = (int)ChestStatus.ToBeUnlock,
        };
        return true;
    }

    private void Grant(Player player, AssetRef source, List<AssetData> assets, int chestId)
    {
        // Nothing to give means no notification either, as for a level without gifts.
        if (assets.Count == 0)
        {
            return;
        }

        var shown = new AssetArray { AssetInfo = { assets.Select(asset => Describe(asset, chestId)) } };
        var notification = new AssetNtf { AwardAssetGroup = new AssetGroup { AssetMap = { [(int)source] = shown } } };

        // A chest's cards are marked as new only while the client's record still lacks them.
        if (source == AssetRef.OpenChest)
        {
            player.NotifyBeforePatch(notification);
        }
        else
        {
            player.Notify(notification);
        }

        foreach (var asset in assets)
        {
            Add(player, source, asset);
        }
    }

    private void Add(Player player, AssetRef source, AssetData asset)
    {
        var record = player.Record;
        var (id, count) = (asset.AssetId, asset.Count);
        switch (asset.AssetType)
        {
            case AssetType.Currency:
                var balances = record.CurrencySystemInfo.CurrencyMap;
                balances[id] = balances.GetValueOrDefault(id) + count;
                break;
            case AssetType.Hero:
                Unlocks.AddHero(player, id, Tables);
                break;
            case AssetType.RoleExp:
                AddRoleExp(player, count);
                break;
            case AssetType.Portrait:
                record.PortraitSystemInfo.PortraitInfoMap[id] = new PortraitInfo { PortraitId = id };
                break;
            case AssetType.SkillCard:
                // Copies of a card that is already owned become its pieces.
                var copies = player.Collection.SkillCardInfoMap.ContainsKey(id) ? count : count - 1;
                // For 3 copies, a player who lacks the card gets it and 2 pieces, and one who owns
                // it gets 3 pieces. Ownership has to be read before AddCard is called.
                Unlocks.AddCard(player, id, Tables).Count += Math.Max(0, copies);
                break;
            case AssetType.SkillCardPieces:
                // The asset's id names the piece, not the card, so the card is looked up through
                // the piece's row.
                var pieces = Tables.GetSkillCardPiecesProp(id)
                    ?? throw new MissingRowException("skill_card_pieces", id);
                Unlocks.AddCard(player, pieces.SkillCardId, Tables).Count += count;
                QuestProgress.Count(player, QuestConditionType.OwnSkillCardPieces, count);
                break;
            // Without the card no case matches and the record stays as it is. The maximum only
            // rises: from 90 with a maximum of 100, a gain of 20 makes both 110, and a loss of 30
            // after that leaves 80 and 110.
            case AssetType.SkillCardGradeExp when player.Collection.SkillCardInfoMap.TryGetValue(id, out var card):
                card.CurRankGradeExp = Math.Max(0, card.CurRankGradeExp + count);
                card.MaxRankGradeExp = Math.Max(card.MaxRankGradeExp, card.CurRankGradeExp);
                break;
            case AssetType.Chest:
                // A count of zero or less still gives one chest.
                for (var i = 0; i < Math.Max(1, count); i++)
                {
                    AddChest(player, source, id);
                }

                break;
            case AssetType.QuestScore when record.QuestSystemInfo.QuestScoreChestInfo is { } scoreChest:
                scoreChest.QuestScore += count;
                break;
        }
    }

    private void AddRoleExp(Player player, int exp)
    {
        var role = player.Role;
        role.RoleExp += exp;
        // One gain can pass several levels: if levels 1 and 2 need 100 and 150, a total of 270 at
        // level 1 ends as 20 at level 3. At the last level the experience stops at what that level
        // needs.
        while (Tables.GetRoleLevelProp(role.RoleLevel) is { } level && role.RoleExp >= level.NeedExp)
        {
            if (Tables.GetRoleLevelProp(role.RoleLevel + 1) is not { } next)
            {
                role.RoleExp = level.NeedExp;
                return;
            }
            // Experience and level are settled before the gifts are granted, since a gift of role
            // experience re-enters this method; the loop then reads both afresh.
            role.RoleExp -= level.NeedExp;
            role.RoleLevel++;
            Grant(
                player,
                AssetRef.RoleLevel,
                next.Assets.Select(gift => Asset(gift.AssetType, gift.AssetId, gift.Count))
            );
        }
    }

    private void AddChest(Player player, AssetRef source, int chestId)
    {
        var chest = Tables.GetChestProp(chestId) ?? throw new MissingRowException("chest", chestId);
        // Only a time chest can wait in a slot; when none is free, it is opened at once like the
        // other kinds, at the player's highest rank grade.
        if (chest.TextId == ChestType.Time && TryStoreChest(player, chestId))
        {
            return;
        }

        // The opening sequence must not start on top of the battle's last screens.
        var isQuiet = source is AssetRef.Settlement or AssetRef.RoleLevel;
        OpenChest(player, chestId, player.Rank.MaxRankGradeId, isQuiet ? source : AssetRef.OpenChest);
    }
}
