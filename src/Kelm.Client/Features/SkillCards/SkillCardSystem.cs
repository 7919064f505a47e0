/*
 * Answers questions about cards and pieces by reading the synced player record afresh at each call
 * and joining it with the configuration tables. Until the record exists, the queries on it give
 * null, zero or false. Init subscribes to record changes: an added card goes onto the stored list
 * of new cards, where it stays until MarkLooked takes it off, and a level change becomes level-up
 * events. An upgrade request alters nothing here; the new level arrives through the record, apart
 * from the reply that raises SkillCardLevelUp.
 */
using Google.Protobuf.Collections;
using Gprotosync;
using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The player's cards, pieces and groups, their upgrades, and which cards have not been looked at yet.</summary>
public sealed class SkillCardSystem : FeatureSystem
{
    private static HeroSystemInfo? Owned => Record?.HeroSystemInfo;
    private static int LookHeroId => Player.HeroSystem?.CurLookHeroId ?? 0;
    /// <summary>
    /// Callers edit this list in place, so each change must be followed by SaveStorage to be kept.
    /// </summary>
    private static RepeatedField<int> NewCards =>
        Stored<NewSkillCardInfo>(PlayerStorageInfo.NewSkillCardIdFieldNumber).NewSkillCardId;

    public override void Init()
    {
        WatchValue(RecordPaths.SkillCardLevel, OnSkillCardLevelUp);
        WatchEntries(RecordPaths.SkillCards, OnPreUpdateSkillCardInfo);
        Announce(RecordPaths.SkillCards, EEventType.UpdateSkillCardInfo);
        Announce(RecordPaths.SkillCardPieces, EEventType.UpdateSkillCardPiecesInfo);
    }

    public int GetUsedSkillCardGroupIdx() => Owned?.UsedGroupIdx(LookHeroId) ?? 0;

    /// <summary>The cards of the hero on show; for a hero that the player lacks, those it comes with.</summary>
    public RepeatedField<int>? GetUsedSkills()
    {
        if (Owned is not { } owned)
        {
            return null;
        }

        // Ownership picks the source: an owned hero uses the group chosen in the record, which may
        // be null, and does not fall back to the starting cards.
        if (owned.HeroInfoMap.ContainsKey(LookHeroId))
        {
            return owned.UsedGroup(LookHeroId)?.SkillCardId;
        }

        if (Table.Instance.GetHeroProp(LookHeroId) is not { } hero)
        {
            return null;
        }

        // Only the first starting group counts: with groups [301, 302] the cards of 301 are
        // returned. An empty list is a table error and is logged below.
        if (hero.InitCardGroups is [var first, ..])
        {
            return Table.Instance.GetSkillCardGroupProp(first)?.SkillCardsId;
        }

        SLogger.ErrorFormat("Hero InitCardGroups count = 0, heroId = {0}", LookHeroId);
        return null;
    }

    public SkillCardGroupInfo? GetHeroSkillCardGroupInfo(int heroId, int groupIdx) => Owned?.Group(heroId, groupIdx);

    /// <summary>
    /// A new list each time, so a screen may sort or filter it, but the rows inside are the table's
    /// own.
    /// </summary>
    public List<SkillCardProp> GetAllSkillCards() => [.. Table.Instance.m_SkillCardProp.Values];

    /// <summary>
    /// The record's own map and not a copy; treat it as read-only.
    /// </summary>
    public MapField<int, SkillCardInfo>? GetOwnedSkillCards() => Owned?.SkillCardInfoMap;

    public SkillCardInfo? GetSkillCardInfo(int skillCardId) => GetOwnedSkillCards()?.GetValueOrDefault(skillCardId);

    public SkillCardPiecesInfo? GetSkillCardPiecesInfo(int skillCardId) => Owned?.PiecesOf(skillCardId);

    /// <summary>
    /// Looks up by the pieces' own id, while GetSkillCardPiecesInfo starts from the card's id.
    /// </summary>
    public SkillCardPiecesInfo? GetSkillCardPiecesInfoByPiecesId(int skillCardPiecesId) =>
        Owned?.SkillCardPiecesInfoMap.GetValueOrDefault(skillCardPiecesId);

    public bool IsSkillCardUnlock(int skillCardId) => GetSkillCardInfo(skillCardId) is not null;

    /// <summary>Whether these pieces belong to a card that the player does not own yet.</summary>
    public bool IsNewSkillCard(int skillCardPiecesId) =>
        Owned is not null
        && Table.Instance.GetSkillCardPiecesProp(skillCardPiecesId) is { } pieces
        && !IsSkillCardUnlock(pieces.SkillCardId);

    public bool IsNewLookedSkillCard(int skillCardId) => NewCards.Contains(skillCardId);

    /// <summary>Takes a card's new mark away for good; true when it had one.</summary>
    public bool MarkLooked(int skillCardId)
    {
        // Without a mark, nothing is saved or announced, so repeated calls for the same card cost
        // nothing.
        if (!NewCards.Remove(skillCardId))
        {
            return false;
        }

        SaveStorage();
        Events.Dispatch(EEventType.CheckNewSkillCard);
        return true;
    }

    /// <summary>Whether there are pieces enough; the gold is the screens' to check.</summary>
    public bool IsSkillCardCanUpgrade(int skillCardId) =>
        GetSkillCardInfo(skillCardId) is { } card
        && GetSkillCardPiecesInfo(skillCardId) is { } pieces
        && Table.Instance.GetSkillCardLevel(skillCardId, card.Level) is { } level
        && Table.Instance.GetSkillCardUpgradeCost(level.CostId) is { } cost
        && pieces.Count >= cost.CostPieceNum;

    public bool IsAnySkillCardsCanUpgrade(out int count)
    {
        // Tests each owned card, so the count is of cards and not of the levels they could gain.
        count = GetOwnedSkillCards()?.Keys.Count(IsSkillCardCanUpgrade) ?? 0;
        return count > 0;
    }

    public void SendUpgradeSkillCardReq(int skillCardId) => SendMsg.UpgradeSkillCardReq(skillCardId);

    public void UpgradeSkillCardRsp() => Events.Dispatch(EEventType.SkillCardLevelUp);

    /// <summary>
    /// Going from level 3 to 4 on card 12 raises CreateSkillCardLevelUp with 12, 4, 3, then
    /// UpdateSkillCardLevelUp.
    /// </summary>
    private static void OnSkillCardLevelUp(object? value, object? oldValue, SyncPath path)
    {
        // The card's id is taken from the map key in the last step of the path, so a path that
        // ends without an integer key cannot be attributed to a card.
        if (
            path.SyncPos is not [.., { WithMapIntegerKey: true } card]
            || value is not int level
            || oldValue is not int oldLevel
        )
        {
            return;
        }

        // An old level of 0 means there was no earlier level to show a rise from, so a change from
        // 0 to 1 is only logged.
        if (oldLevel == 0)
        {
            SLogger.InfoFormat("SkillCardLevelUp, oldLevel = {0}, newLevel = {1}", oldLevel, level);
            return;
        }
        Events.Dispatch(EEventType.CreateSkillCardLevelUp, (int)card.MapIntegerKey, level, oldLevel);
        Events.Dispatch(EEventType.UpdateSkillCardLevelUp);
    }

    private static void OnPreUpdateSkillCardInfo(object? addValue, SyncPath path)
    {
        if (addValue is not SkillCardInfo { SkillCardId: not 0 and var id })
        {
            return;
        }

        // An id without a table row never gets a new mark.
        if (Table.Instance.GetSkillCardProp(id) is null)
        {
            SLogger.ErrorFormat("SkillCardId is invilid, id = {0}", id);
            return;
        }
        NewCards.Add(id);
        SaveStorage();
    }
}
