/*
 * Builds a profile from the tables in Init and holds it, with the selected hero and the practice
 * settings, until Release. Outside that span there is no profile: look-ups into it give null, 0 or
 * false, and changes to heroes and groups are refused. The bool setters raise no event themselves;
 * PrepareBattleMgr does so when they return true. The maps and lists handed out are the live ones,
 * so a caller that edits them edits the profile.
 */
using Google.Protobuf.Collections;
using ProtoComm;
using HeroInfo = ProtoComm.HeroInfo;

namespace Kelm.Game;

/// <summary>The profile of offline play: every hero and card of the tables. Changes live in memory only.</summary>
public sealed class LocalPlayerSystem : Singleton<LocalPlayerSystem>
{
    private const int DefaultHeroId = 1;
    private const int BestCardScore = 10;

    private HeroSystemInfo? heroSystemInfo;
    private int mSelectHeroId = DefaultHeroId;
    private int mAttackMode;
    private bool mSearchBtnShow;
    private int mLayoutType;

    public void Init()
    {
        // Clears the attack mode, search button and layout of an earlier run as well. It also sets
        // the selected hero to 0, so the default has to be assigned after this call.
        Release();
        mSelectHeroId = DefaultHeroId;
        heroSystemInfo = new();
        foreach (var hero in Table.Instance.m_HeroProp.Values)
        {
            heroSystemInfo.HeroInfoMap[hero.HeroId] = NewHero(hero);
        }

        foreach (var card in Table.Instance.m_SkillCardProp.Values)
        {
            heroSystemInfo.SkillCardInfoMap[card.Id] = new()
            {
                SkillCardId = card.Id,
                Level = 1,
                MaxRankGradeExp = BestCardScore,
            };
            // Keyed by piece id, so cards that share a CardPieceId share one entry. The indexer
            // replaces the entry, so its Count stays 1 however many cards use it.
            heroSystemInfo.SkillCardPiecesInfoMap[card.CardPieceId] = new()
            {
                SkillCardPiecesId = card.CardPieceId,
                Count = 1,
            };
        }
    }

    public void Release()
    {
        heroSystemInfo = null;
        mSelectHeroId = 0;
        mAttackMode = 0;
        mSearchBtnShow = false;
        mLayoutType = 0;
    }

    public int GetSelectHeroId() => mSelectHeroId;

    public int GetAttackMode() => mAttackMode;

    public void SetAttackMode(int attackMode) => mAttackMode = attackMode;

    public bool GetSearchBtnShow() => mSearchBtnShow;

    public void SetSearchBtnShow(bool isShow) => mSearchBtnShow = isShow;

    /// <summary>The screen's shape chosen in the last practice battle, a <see cref="BattleLayoutType"/>; 0 for none.</summary>
    public int GetLayoutType() => mLayoutType;

    public void SetLayoutType(int layoutType) => mLayoutType = layoutType;

    /// <summary>True when the selection changed.</summary>
    public bool SetSelectHero(int selectHeroId)
    {
        // Offline, a hero counts as obtained when the tables had a row for it at Init. Choosing
        // the current hero again returns false, which keeps the caller from announcing a change.
        if (selectHeroId == mSelectHeroId || !IsHeroObtain(selectHeroId))
        {
            return false;
        }

        mSelectHeroId = selectHeroId;
        return true;
    }

    public bool IsHeroObtain(int heroId) => GetOwnedHeros()?.ContainsKey(heroId) == true;

    public MapField<int, HeroInfo>? GetOwnedHeros() => heroSystemInfo?.HeroInfoMap;

    public MapField<int, SkillCardInfo>? GetSkillCards() => heroSystemInfo?.SkillCardInfoMap;

    public int GetUsedSkillCardGroupIdx(int heroId) => heroSystemInfo?.UsedGroupIdx(heroId) ?? 0;

    public RepeatedField<int>? GetUsedSkills() => GetUsedSkills(mSelectHeroId);

    /// <summary>
    /// Goes from the hero to its used group index and from there to that group's cards; null when
    /// either the hero or the group is missing.
    /// </summary>
    public RepeatedField<int>? GetUsedSkills(int heroId) => heroSystemInfo?.UsedGroup(heroId)?.SkillCardId;

    public SkillCardGroupInfo? GetSkillCardGroupInfo(int heroId, int groupIdx) =>
        heroSystemInfo?.Group(heroId, groupIdx);

    public SkillCardPiecesInfo? GetSkillCardPiecesInfo(int skillCardId) => heroSystemInfo?.PiecesOf(skillCardId);

    /// <summary>The profile's entry, or else a detached one at the card's first level.</summary>
    public SkillCardInfo GetSkillCardInfo(int skillCardId)
    {
        // The row only supplies the fallback level. A card without a row is logged, yet the caller
        // still gets an entry, at level 1 if the profile has none.
        var card = Table.Instance.GetSkillCardProp(skillCardId);
        if (card is null)
        {
            SLogger.ErrorFormat("SkillCardProp is null, skillCardId = {0}", skillCardId);
        }

        return GetSkillCards()?.GetValueOrDefault(skillCardId)
            ?? new() { SkillCardId = skillCardId, Level = card?.InitLevel ?? 1 };
    }

    public bool SetSkills(int heroId, int groupIdx, IEnumerable<int> skills)
    {
        if (GetSkillCardGroupInfo(heroId, groupIdx) is not { } group)
        {
            return false;
        }

        // The copy must come before Clear: the caller may pass the group's own list, which
        // GetUsedSkills hands out, and clearing that would empty the source too.
        int[] copy = [.. skills];
        group.SkillCardId.Clear();
        group.SkillCardId.Add(copy);
        return true;
    }

    public bool SetSkillCardGroupIdx(int heroId, int idx)
    {
        if (GetOwnedHeros()?.GetValueOrDefault(heroId) is not { } hero)
        {
            return false;
        }

        hero.UsedSkillCardGroupIdx = idx;
        return true;
    }

    public bool EditSkillCardGroupName(int heroId, int groupIdx, string name)
    {
        if (GetSkillCardGroupInfo(heroId, groupIdx) is not { } group)
        {
            return false;
        }

        group.Name = name;
        return true;
    }

    private static HeroInfo NewHero(HeroProp row)
    {
        var hero = new HeroInfo { HeroId = row.HeroId, UsedSkillCardGroupIdx = 1 };
        // Positions count from 0 but group indexes from 1, which is why a new hero starts with
        // group 1 in use. A group without a table row is logged and leaves a gap: with three
        // initial groups and no row for the second, the hero gets groups 1 and 3.
        foreach (var (position, groupId) in row.InitCardGroups.Index())
        {
            var groupIdx = position + 1;
            if (Table.Instance.GetSkillCardGroupProp(groupId) is { } group)
            {
                hero.SkillCardGroupInfoMap[groupIdx] = new()
                {
                    Name = $"Group {groupIdx}",
                    SkillCardId = { group.SkillCardsId },
                };
            }
            else
            {
                SLogger.ErrorFormat("SkillCardGroupProp is null, CardGroupId = {0}", groupId);
            }
        }
        return hero;
    }
}
