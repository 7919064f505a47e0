using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>Hints for a new player in battle: low health, a boss, a ready invasion and a nearby item. Each starts off.</summary>
public sealed class BattleGuideTipsSystem
{
    private readonly EventScope mEvents = new();
    private bool mLowHealthTipsEnable;
    private bool mBossTipsEnable;
    private bool mInvadeTipsEnable;
    private bool mItemTipsEnable;
    private bool mIsOwnHeroDown;
    private Tween? mSequence;

    private static EventMgr Events => EventMgr.Instance;
    private static BattleSystem Mirror => BattleSystem.Instance;

    public void Init()
    {
        mEvents.On(BattleCharHealthChange, OnHealthChange);
        mEvents.On(BattleCharMaxHealthChange, OnHealthChange);
        mEvents.On(BattleBossRefresh, OnBossRefresh);
        mEvents.On(BattleHeroCrystalChange, OnUpdateInvadeTips);
        mEvents.On(BattleBreakInvade, OnUpdateInvadeTips);
        mEvents.On(BattleInvadeBackSuccess, OnUpdateInvadeTips);
        mEvents.On(BattleInvadeSuccess, OnUpdateInvadeTips);
        mEvents.On(BattleBreakInvadeBack, OnUpdateInvadeTips);
        mEvents.On(BattleBuffItemTipsShow, OnBattleBuffItemTipsShow);
        mEvents.On(BattleStartInvade, OnBattleStartInvade);
        mEvents.On(BattleCharDead, OnHeroDead);
        mEvents.On(BattleCharRevive, e => mIsOwnHeroDown &= !Mirror.IsSelfHero(e.int1));
        if (Option(GuideOptionType.CloseGuideTipsDelayTime) is > 0 and var seconds)
        {
            mSequence = Tweens.DelayedCall(seconds, OnDelayCloseTips);
        }
    }

    public void Release()
    {
        mEvents.Clear();
        mSequence?.Kill();
    }

    public void EnableAll()
    {
        SetLowHealthTipsEnable(true);
        SetBossTipsEnable(true);
        SetInvadeTipsEnable(true);
        SetItemTipsEnableEnable(true);
    }

    public void SetLowHealthTipsEnable(bool enable) => mLowHealthTipsEnable = enable;

    public void SetBossTipsEnable(bool enable) => mBossTipsEnable = enable;

    public void SetInvadeTipsEnable(bool enable) => mInvadeTipsEnable = enable;

    public void SetItemTipsEnableEnable(bool enable)
    {
        mItemTipsEnable = enable;
        Events.Dispatch(enable ? BattleBuffItemGuideTipsEnable : BattleBuffItemGuideTipsDisable);
    }

    private static int Option(GuideOptionType key) => Table.Instance.GetGuideOptionProp(key)?.Value ?? 0;

    private static HeroInfo? OwnHero(int eid) => Mirror.IsSelfHero(eid) ? Mirror.GetHeroInfo(eid) : null;

    // The hero is named too, since it is entity 1 only in the first seat.
    private void OnHealthChange(CoreEvent e)
    {
        // A fallen hero has no health to mend: its maximum still changes as its team levels it up, which would bring the
        // tip back over it for the rest of its death, where its bubble has just gone.
        if (!mLowHealthTipsEnable || OwnHero(e.int1) is not { } hero || hero.CharState == (int)CharStateType.Dead)
        {
            return;
        }

        var isHealthy = (float)hero.CurHealth / hero.MaxHealth >= Option(GuideOptionType.LowHealthPercent) / 100f;
        Events.Dispatch(
            isHealthy ? RemoveGuideHUDTips : AddGuideHUDTips,
            Option(GuideOptionType.LowHealthTipsId),
            e.int1
        );
    }

    private void OnBossRefresh(CoreEvent e)
    {
        if (mBossTipsEnable)
        {
            Events.Dispatch(AddGuideHUDTips, Option(GuideOptionType.BossTipsId), e.int1);
        }
    }

    // A team-mate's trip counts too: while the team's limit of invaders is used up, the own hero may not go, and the call
    // to press the key would be answered by nothing.
    private void OnUpdateInvadeTips(CoreEvent e)
    {
        if (
            !mInvadeTipsEnable
            || Mirror.GetHeroInfo(e.int1) is not { } who
            || !Mirror.IsSameFaction(who.FactionType)
            || OwnHero(Mirror.GetSelfHeroEid()) is not { } hero
        )
        {
            return;
        }

        if (
            hero.Crystal != hero.MaxCrystal
            || hero.InvadeStage == (int)InvadeStage.Invading
            || Mirror.BattleInvadeSystem?.IsHeroInInvadeOrInvadeBackLoadingOverMax() == true
        )
        {
            Events.Dispatch(CloseGuideTips);
        }
        else
        {
            Events.Dispatch(UpdateGuideTips, Option(GuideOptionType.InvadeTipsId));
        }
    }

    private void OnBattleStartInvade(CoreEvent e)
    {
        if (!mInvadeTipsEnable || !Mirror.IsSelfHero(e.int1))
        {
            return;
        }

        mInvadeTipsEnable = false;
        Events.Dispatch(CloseGuideTips);
    }

    // A fallen hero can step onto nothing until it is back: an item's hint, up or to come, would tell it to do what it
    // cannot, under its countdown.
    private void OnHeroDead(CoreEvent e)
    {
        if (!Mirror.IsSelfHero(e.int1))
        {
            return;
        }

        mIsOwnHeroDown = true;
        Events.Dispatch(RemoveGuideHUDTipsByEntityType, (int)GameEntityType.BuffItemCreator);
    }

    private void OnBattleBuffItemTipsShow(CoreEvent e)
    {
        if (
            mItemTipsEnable
            && !mIsOwnHeroDown
            && Mirror.GetEntityInfo(e.int1)?.BuffItemCreatorInfo is { } point
            && Table.Instance.GetBuffItemProp(point.BuffItemId) is { } item
        )
        {
            Events.Dispatch(AddGuideHUDTips, item.GuideTipsId, e.int1);
        }
    }

    // Boss tips go on for the whole battle.
    private void OnDelayCloseTips()
    {
        mLowHealthTipsEnable = mInvadeTipsEnable = false;
        SetItemTipsEnableEnable(false);
        Events.Dispatch(CloseGuideTips);
        Events.Dispatch(RemoveGuideHUDTipsByEntityType, (int)GameEntityType.BuffItemCreator);
        Events.Dispatch(RemoveGuideHUDTipsByEntityType, (int)GameEntityType.Hero);
    }
}
