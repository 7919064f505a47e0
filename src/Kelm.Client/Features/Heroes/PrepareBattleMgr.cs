/*
 * Sends each call down one of two paths, chosen by IsOnline. Signed in, reads go to HeroSystem and
 * SkillCardSystem and most changes go out through MatchSystem; offline, LocalPlayerSystem serves
 * both. A system that is missing while signed in reads as 0, null or false. For the group changes,
 * true means offline that the profile took the change, but signed in only that the hero check
 * passed, since the server's answer comes later.
 */
using Google.Protobuf.Collections;
using ProtoComm;
using HeroInfo = ProtoComm.HeroInfo;

namespace Kelm.Game;

/// <summary>
/// The lobby's one way to heroes, cards and the start of a battle. Signed in, changes go to the server and come back as
/// patches; offline, they are made in the local profile and announced here.
/// </summary>
public sealed class PrepareBattleMgr : Singleton<PrepareBattleMgr>
{
    /// <summary>
    /// Asked again on each use, so nothing is kept here that would have to be reset when the player
    /// signs in or out.
    /// </summary>
    private static bool IsOnline => LoginSystem.Instance.IsLogin();
    private static LocalPlayerSystem Local => LocalPlayerSystem.Instance;
    private static HeroSystem? Heroes => PlayerSystem.Instance.HeroSystem;
    private static SkillCardSystem? Cards => PlayerSystem.Instance.SkillCardSystem;
    private static MatchSystem? Match => PlayerSystem.Instance.MatchSystem;

    public int GetFightHeroId() => IsOnline ? Heroes?.GetFightHeroId() ?? 0 : Local.GetSelectHeroId();

    /// <summary>
    /// Offline, one selection is both the fighting hero and the one on show. Signed in the two can
    /// differ, as when the player looks at a hero not yet obtained.
    /// </summary>
    public int GetLookHeroId() => IsOnline ? Heroes?.CurLookHeroId ?? 0 : Local.GetSelectHeroId();

    public bool IsHeroObtain(int heroId) =>
        IsOnline ? Heroes?.IsHeroObtain(heroId) == true : Local.IsHeroObtain(heroId);

    public MapField<int, HeroInfo>? GetOwnedHeros() => IsOnline ? Heroes?.GetOwnedHeros() : Local.GetOwnedHeros();

    /// <summary>Every hero's id; signed in, those owned for good come first.</summary>
    public List<int> GetHeroList()
    {
        var ids = Table.Instance.m_HeroProp.Keys;
        if (!IsOnline)
        {
            return [.. ids];
        }

        var owned = GetOwnedHeros() ?? [];
        // True sorts above false, so descending order puts owned heroes first, and ids rise within
        // each part: with ids 1 to 4 and only 3 owned, the list is 3, 1, 2, 4. Heroes on trial are
        // not in the owned map and sort with the rest.
        return [.. ids.OrderByDescending(owned.ContainsKey).ThenBy(id => id)];
    }

    public int GetUsedSkillCardGroupIdx() =>
        IsOnline ? Cards?.GetUsedSkillCardGroupIdx() ?? 0 : Local.GetUsedSkillCardGroupIdx(Local.GetSelectHeroId());

    public RepeatedField<int>? GetHeroUsedSkillCards() => IsOnline ? Cards?.GetUsedSkills() : Local.GetUsedSkills();

    public MapField<int, SkillCardInfo>? GetOwnedSkillCardsInfo() =>
        IsOnline ? Cards?.GetOwnedSkillCards() : Local.GetSkillCards();

    /// <summary>The ids of the cards that the player lacks.</summary>
    public List<int> GetOtherSkillCardsInfo() =>
        [.. Table.Instance.m_SkillCardProp.Keys.Except(GetOwnedSkillCardsInfo()?.Keys ?? [])];

    /// <summary>A card that the player lacks is described at its first level.</summary>
    public SkillCardInfo GetSkillCardInfo(int skillCardId) =>
        (IsOnline ? Cards?.GetSkillCardInfo(skillCardId) : null) ?? Local.GetSkillCardInfo(skillCardId);

    public SkillCardPiecesInfo? GetSkillCardPiecesInfo(int skillCardId) =>
        IsOnline ? Cards?.GetSkillCardPiecesInfo(skillCardId) : Local.GetSkillCardPiecesInfo(skillCardId);

    /// <summary>
    /// Offline, no card is locked.
    /// </summary>
    public bool IsSkillCardUnlock(int skillCardId) => !IsOnline || Cards?.IsSkillCardUnlock(skillCardId) == true;

    /// <summary>True when the server was asked to change the fighting hero.</summary>
    public bool SetSelectHero(int heroId)
    {
        if (!IsOnline)
        {
            // The outcome only decides whether the event is raised; the method still returns
            // false, because no server was asked.
            AnnounceIf(Local.SetSelectHero(heroId), EEventType.SelectNewHero);
            return false;
        }
        // Set before the ownership check, so that a hero the player lacks can still be shown.
        Heroes?.CurLookHeroId = heroId;
        if (IsHeroObtain(heroId))
        {
            // The pattern fails both while matching is under way and when there is no match
            // system. In either case no request goes out and no event is raised.
            if (Match is not { IsMatching: false } match)
            {
                return false;
            }

            if (heroId != GetFightHeroId())
            {
                match.SetFightHero(heroId);
                return true;
            }
        }
        // Reached for a hero the player lacks or one who already fights. Only the hero on show
        // changes then and no request goes out, so the event has to be raised here.
        EventMgr.Instance.Dispatch(EEventType.SelectNewHero);
        return false;
    }

    public bool ChangeSkillCardGroupIdx(int groupIdx)
    {
        var heroId = GetLookHeroId();
        if (!IsOnline)
        {
            return AnnounceIf(Local.SetSkillCardGroupIdx(heroId, groupIdx), EEventType.SelectNewSkillCardGroupIdx);
        }

        if (!RequireHero(heroId))
        {
            return false;
        }

        // Picking the group already in use sends nothing but still counts as success.
        if (groupIdx != GetUsedSkillCardGroupIdx())
        {
            Match?.SetUsedSkillCardGroup(heroId, groupIdx);
        }

        return true;
    }

    /// <summary>Puts a card into position <paramref name="idx"/> of a group.</summary>
    public void SetUsedSkills(int heroId, int groupIdx, int idx, int skillCardId)
    {
        if (IsOnline && !IsHeroObtain(heroId))
        {
            SLogger.InfoFormat("Hero is not obtain, heroId = {0}", heroId);
            return;
        }
        var group = IsOnline
            ? Cards?.GetHeroSkillCardGroupInfo(heroId, groupIdx)
            : Local.GetSkillCardGroupInfo(heroId, groupIdx);
        if (group is null)
        {
            SLogger.ErrorFormat("skillCardGroupInfo == null, heroId:{0}, groupIdx:{1}", heroId, groupIdx);
            return;
        }
        // A copy, so the record's own list stays as it is: signed in, the change has to come back
        // from the server, and offline SetSkills writes it.
        List<int> cards = [.. group.SkillCardId];
        // A card can only replace another; the group never grows here. With cards 5, 6, 7,
        // position 3 is refused, and card 9 at position 1 gives 5, 9, 7. The whole list is passed
        // on, not just the changed place. Putting in the card already there does nothing.
        if (idx < 0 || idx >= cards.Count || cards[idx] == skillCardId)
        {
            return;
        }

        cards[idx] = skillCardId;
        if (IsOnline)
        {
            Match?.SetSkillCardGroup(heroId, groupIdx, cards);
        }
        else
        {
            AnnounceIf(Local.SetSkills(heroId, groupIdx, cards), EEventType.SelectNewSkillCardGroup);
        }
    }

    /// <summary>Renames the group that the hero on show uses.</summary>
    public bool ModifySkillCardGroupName(string name)
    {
        var (heroId, groupIdx) = (GetLookHeroId(), GetUsedSkillCardGroupIdx());
        if (!IsOnline)
        {
            return AnnounceIf(
                Local.EditSkillCardGroupName(heroId, groupIdx, name),
                EEventType.UpdateSkillCardGroupName
            );
        }

        if (!RequireHero(heroId))
        {
            return false;
        }

        Match?.EditSkillCardGroupName(heroId, groupIdx, name);
        return true;
    }

    /// <summary>
    /// Does nothing offline, where the local profile has no upgrade step.
    /// </summary>
    public void SendUpgradeSkillCardReq(int skillCardId)
    {
        if (IsOnline)
        {
            Cards?.SendUpgradeSkillCardReq(skillCardId);
        }
    }

    /// <summary>
    /// Signed in, this asks for a ranked match in the normal mode; offline, it enters the simulated
    /// battle directly.
    /// </summary>
    public void StartBattle()
    {
        if (IsOnline)
        {
            Match?.StartMatch((int)RES.MatchType.Rank, (int)FightMode.Normal);
        }
        else
        {
            LocalBattleSimulator.Instance.Enter();
        }
    }

    /// <summary>
    /// Guards the signed-in group changes and tells the player why one was refused. A trial hero
    /// whose time has run out fails as well, since HeroSystem compares its expiry with the server's
    /// time.
    /// </summary>
    private bool RequireHero(int heroId)
    {
        if (IsHeroObtain(heroId))
        {
            return true;
        }

        UIUtils.CreateCommonTipsByLanId("hero_not_get_hero");
        return false;
    }

    /// <summary>
    /// The change is made while the arguments are evaluated, so listeners already find the new
    /// profile. The result is passed through for callers to return.
    /// </summary>
    private static bool AnnounceIf(bool hasChanged, EEventType type)
    {
        if (hasChanged)
        {
            EventMgr.Instance.Dispatch(type);
        }

        return hasChanged;
    }
}
