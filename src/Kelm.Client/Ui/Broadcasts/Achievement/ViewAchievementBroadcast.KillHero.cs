/*
 * Shows a hero's death or an ace on one shared node. PlayKillHero fills the node, scales it to
 * normal size, holds it, fades it and moves it, then calls EndBanner, which resets the node
 * through ResetKillHero. How long it holds and how long the gap lasts depend on the queue in the
 * main part of the class.
 */
namespace Kelm.Game;

// The banner of a hero's death, and of an ace.
public sealed partial class ViewAchievementBroadcast
{
    private const float KeepSeconds = 1.5f;
    private const float HurriedKeepSeconds = 1;
    private const float GapSeconds = 1;

    /// <summary>
    /// The node's resting place, taken from the layout in InitScript. The closing move is measured
    /// from it and ResetKillHero returns to it.
    /// </summary>
    private Vector2 mStartPos;

    private static string GetKillIconPath(string icon) => $"/res/ui/sprite/achievement_broadcast/{icon}.png";

    /// <summary>
    /// Hero data goes before NPC data. An entity with neither, or an id without a table row, gives
    /// an empty string, which ShowIcon treats as no icon.
    /// </summary>
    private static string GetIcon(EntityInfo entity)
    {
        if (entity.HeroInfo is { HeroId: var heroId })
        {
            if (Table.Instance.GetHeroProp(heroId) is { } hero)
            {
                return UIUtils.GetHeroCircleIcon(hero.IconCircle);
            }

            SLogger.ErrorFormat("HeroProp is null, ID:{0}", heroId);
        }
        else if (entity.NpcInfo is { NpcId: var npcId })
        {
            if (Table.Instance.GetNpcProp(npcId) is { } npc)
            {
                return UIUtils.GetNpcCircleIcon(npc.IconCircle);
            }

            SLogger.ErrorFormat("NpcProp is null, ID:{0}", npcId);
        }
        return "";
    }

    private Sequence PlayKillHero(BroadcastInfo info)
    {
        InitKillHeroBroadcastInfo(info);
        var banner = mScript.rectKillHeroNode;
        UIUtils.SetActive(banner, true);
        banner.LocalScale = Vector3.One * mScript.maxScaleValue;
        // As for the level's messages, any id but 0 names a voice here.
        if (info.prop is { Audio: not 0 and var voice })
        {
            AudioMgr.Instance.SoundMgr.PlaySound(voice);
        }

        // The current banner has already left the queue, so the count covers only those waiting.
        // The hold is fixed at the start, 1.5 s with none waiting and 1 s otherwise, but the gap
        // is decided at the end, so a kill reported meanwhile still gets its 1 s gap.
        return Tweens
            .Sequence()
            .Append(banner.TweenScale(1, mScript.startDuration))
            .AppendInterval(mBroadcastList.Count == 0 ? KeepSeconds : HurriedKeepSeconds)
            .Append(mScript.imgKillHeroNode.TweenAlpha(0, mScript.endDuration))
            .Append(banner.TweenAnchoredY(mStartPos.Y + mScript.moveYChangeAmount, mScript.endDuration))
            .OnComplete(() => EndBanner(mBroadcastList.Count > 0 ? GapSeconds : 0));
    }

    /// <summary>
    /// A finished banner is transparent and displaced; without this the next one would start that
    /// way. The scale needs no reset, as PlayKillHero sets it.
    /// </summary>
    private void ResetKillHero()
    {
        UIUtils.SetActive(mScript.rectKillHeroNode, false);
        mScript.rectKillHeroNode.AnchoredPosition = mStartPos;
        mScript.imgKillHeroNode.Alpha = 1;
    }

    private void InitKillHeroBroadcastInfo(BroadcastInfo info)
    {
        var isAce = info.bgType == EAchievenmentBroadcastType.Ace;
        // Both layouts set all four nodes, since the previous banner may have been of the other
        // kind.
        UIUtils.SetActive(mScript.rectKillHeroKiller, !isAce);
        UIUtils.SetActive(mScript.rectKillHeroDead, !isAce);
        UIUtils.SetActive(mScript.imgKillHeroLogo, !isAce);
        UIUtils.SetActive(mScript.imgKillHeroAceLogo, isAce);
        if (isAce)
        {
            // For an ace, param is the faction that was wiped out, so the first background means
            // that the player's own side fell.
            ShowSide(mScript.killHeroBgList, Mirror.IsSameFaction(info.param));
            return;
        }

        var killer = Mirror.GetEntityInfo(info.eid);
        // An unknown killer counts as not on the own side and gets the enemy background.
        ShowSide(mScript.killHeroBgList, IsOnOwnSide(killer));
        if (killer is not null)
        {
            ShowKiller(killer);
        }

        if (Mirror.GetEntityInfo(info.targetEid) is { } victim)
        {
            ShowVictim(victim);
        }

        SetSprite(mScript.imgKillHeroLogo, info.prop is { Icon.Length: > 0 } prop ? GetKillIconPath(prop.Icon) : null);
        // The size comes from the sprite, so this has to follow SetSprite.
        mScript.imgKillHeroLogo.SetNativeSize();
    }

    private void ShowKiller(EntityInfo killer)
    {
        var isHero = killer.HeroInfo is not null;
        UIUtils.SetActive(mScript.rectHeroKiller, isHero);
        UIUtils.SetActive(mScript.rectNpcKiller, !isHero);
        if (isHero)
        {
            ShowHero(killer, mScript.heroKillerIcon, mScript.heroKillerFrameList);
        }
        else
        {
            ShowIcon(killer, mScript.npcKillerIcon);
        }
    }

    private void ShowVictim(EntityInfo victim)
    {
        UIUtils.SetActive(mScript.rectHeroDead, victim.HeroInfo is not null);
        if (victim.HeroInfo is not null)
        {
            ShowHero(victim, mScript.heroDeadIcon, mScript.heroDeadFrameList);
        }
    }

    private void ShowHero(EntityInfo hero, Image icon, List<Image> frames)
    {
        // The index must match the order of the frame lists: own hero, teammate, enemy.
        var frame = Mirror.GetHeroOutlineType(hero) switch
        {
            OutlineType.Self => 0,
            OutlineType.Team => 1,
            _ => 2,
        };
        ShowOnly(frames, frame);
        ShowIcon(hero, icon);
    }

    private void ShowIcon(EntityInfo entity, Image image)
    {
        if (GetIcon(entity) is { Length: > 0 } path)
        {
            SetSprite(image, path);
        }
        else
        {
            SLogger.Error("KillEntity iconPath is empty, please check it");
        }
    }
}
