/*
 * Binds battle and tutorial events to the parts of the match display and handles the scores,
 * team-mates, spotlights and level-ups itself. OnInstall registers the handlers; on opening,
 * OnCreateData resets what the last match left and starts the clock. Team-mates' rows are made
 * when the team is created, and later events reach them through mPartners by entity id.
 * OnCloseData takes down rows, tweens and effects, and needs the loaded template to do so.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>The state of the match: the clock, both bases' health as scores, the team-mates, and invasions.</summary>
public sealed partial class ViewBattleInfo : ViewBase<ScriptBattleInfo>
{
    private const int ContentLayer = 3;
    private const float ScorePulse = 1.3f;
    private const float LowScorePulse = 2.8f;
    private const float OwnScorePulseFactor = 1.2f;
    private const float PulseSeconds = 0.5f;

    private readonly SubViewBattlePartnerInfo mPartners = new();
    private UIEffect? mScoreHighLightEffect;
    private UIEffect? mTimeHighLightEffect;
    /// <summary>
    /// Battle time in milliseconds of the own hero's last level-up, or 0 before the first one in a
    /// match.
    /// </summary>
    private int mSelfLastLevelUpTime;

    private static BattleSystem Mirror => BattleSystem.Instance;

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mSecondViewBGType) = (EViewLayerType.Low, EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(CreateBattleInfo, CloseBattleInfo);
        Shows(UpdateBattleInfoTimeEnable, e => UIUtils.SetActive(mScript.rectGameTimeNode, e.bool1));
        Shows(UpdateBattleInfoTeamerStateEnable, e => UIUtils.SetActive(mScript.rectPartnerInfo, e.bool1));
        Shows(UpdateBattleInfoScoreEnable, e => UIUtils.SetActive(mScript.rectScoreNode, e.bool1));
        Shows(UpdateHighLightBattleInfoScoreEnable, e => UpdateScoreHighLightEffect(e.bool1));
        Shows(UpdateHighLightBattleInfoTimeEnable, e => UpdateTimeHighLightEffect(e.bool1));
        Shows(UpdateRectTimePosition, e => HudUtils.Place(mScript.rectGameTimeNode, e));
        Shows(UpdateRectScorePosition, e => HudUtils.Place(mScript.rectScoreNode, e));
        Shows(UpdateRectPartnerInfoPosition, e => HudUtils.Place(mScript.rectPartnerInfo, e));
        Shows(UpdateRectInvadeInfoPosition, e => HudUtils.Place(mScript.rectInvadeInfoNode, e));

        Shows(BattleEnterCrazyMode, _ => OnEnterCrazyMode());
        Shows(BattleCreateTeamBase, OnInitGameScore);
        Shows(BattleTeamBaseHealthChange, OnUpdateGameScore);
        Shows(BattleCreateTeam, _ => OnBattleCreateTeam());
        Shows(BattleCharDead, e => mPartners.Find(e.int1)?.UpdateHeroState());
        Shows(BattleCharRevive, e => mPartners.Find(e.int1)?.UpdateHeroState());
        Shows(BattleCharHealthChange, e => mPartners.Find(e.int1)?.UpdateHeroHealth());
        Shows(BattleCharMaxHealthChange, e => mPartners.Find(e.int1)?.UpdateHeroHealth());
        Shows(BattleHeroLevelChange, e => OnBattleHeroLevelChange(e.int1));
        InstallInvasion();
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // A tutorial may have left the template with parts hidden.
        UIUtils.SetActive(mScript.rectGameTimeNode, true);
        UIUtils.SetActive(mScript.rectScoreNode, true);
        UIUtils.SetActive(mScript.rectPartnerInfo, true);
        (mSelfLastLevelUpTime, mEnableShowInvadeInfo) = (0, true);
        UpdateLayer();
        // Comes before the clock starts, because the clock's updates show and hide these effects.
        InitEffect();
        InitGameTime(e.int1);
    }

    protected override void UpdateLayer() => SetChildLayer(mScript.rectParent.SceneObject, ContentLayer);

    protected override void OnCloseData()
    {
        // The steps below reach into the template's widgets, which are not there until it has
        // loaded.
        if (!IsResLoadFinish())
        {
            return;
        }

        mPartners.Release();
        EndInvasion();
        UIUtils.SetActive(mScript.rectBeInvade, false);
        ReleaseClock();
        HudUtils.StopPulse(mScript.textBlueScore.Transform);
        HudUtils.StopPulse(mScript.textRedScore.Transform);
        UpdateScoreHighLightEffect(false);
        UpdateTimeHighLightEffect(false);
    }

    private void OnBattleCreateTeam()
    {
        // A team that cannot be found gives an empty list. If the event comes again,
        // AddPartnerItem refuses the ids it already has.
        foreach (var hero in Mirror.GetTeamInfo(Mirror.GetSelfFactionType())?.HeroEntityInfo ?? [])
        {
            if (!Mirror.IsSelfHero(hero.Eid))
            {
                mPartners.AddPartnerItem(this, mScript.rectPartnerInfo, hero);
            }
        }
    }

    private void OnInitGameScore(CoreEvent e)
    {
        // Only an entity that carries team base data sets a score; anything else is passed over.
        if (e.object1 is EntityInfo { TeamBaseInfo: { } teamBase })
        {
            UpdateScore(teamBase.CurHealth, Mirror.IsSameFaction(teamBase.FactionType));
        }
    }

    private void OnUpdateGameScore(CoreEvent e)
    {
        var isOwn = Mirror.IsSameFaction(e.int2);
        UpdateScore(e.int3, isOwn);
        HudUtils.PlaySound(isOwn ? GlobalType.SelfScoreChangeSoundId : GlobalType.EnemyScoreChangeSoundId);
    }

    private void UpdateScore(int score, bool isOwn)
    {
        var text = isOwn ? mScript.textBlueScore : mScript.textRedScore;
        // A score at or below the second threshold pulses harder, and the own side's a little more
        // again: 2.8 * 1.2 = 3.36 against 1.3 * 1.2 = 1.56 for a higher score. The colour below
        // has its own threshold, so size and colour can change at different scores.
        var pulse = score > Table.Instance.GetGlobalInt(GlobalType.BloodWaringNumTwo) ? ScorePulse : LowScorePulse;
        HudUtils.Pulse(text.Transform, isOwn ? pulse * OwnScorePulseFactor : pulse, PulseSeconds, PulseSeconds);
        text.Color =
            score > Table.Instance.GetGlobalInt(GlobalType.BloodWaringNumOne)
                ? mScript.ScoreColor
                : mScript.WarningScoreColor;
        text.Value = HudUtils.Digits(score);
    }

    private void UpdateScoreHighLightEffect(bool isOn) =>
        Spotlight(
            ref mScoreHighLightEffect,
            EUIEffectType.ScoreHighLight,
            mScript.rectScoreNode,
            isOn ? HudUtils.SpotlightOrder : 0
        );

    private void UpdateTimeHighLightEffect(bool isOn)
    {
        // The group goes one order above the effect, which is set to SpotlightOrder below, so the
        // two do not share an order.
        Spotlight(
            ref mTimeHighLightEffect,
            EUIEffectType.TimeHighLight,
            mScript.rectGameTimeNode,
            isOn ? HudUtils.SpotlightOrder + 1 : 0
        );
        SetObjLayer(mTimeHighLightEffect?.GetObj(), HudUtils.SpotlightOrder);
    }

    /// <param name="order">0 ends the spotlight.</param>
    private void Spotlight(ref UIEffect? effect, EUIEffectType type, RectTransform group, int order)
    {
        // Turning the spotlight on twice keeps the first effect, and one that could not be had is
        // asked for again on the next call. The group's order is set in each case, so ending the
        // spotlight puts it back to 0.
        if (order == 0)
        {
            HudUtils.Release(ref effect);
        }
        else if (effect is null)
        {
            effect = GetUIEffect(type);
            effect?.AttachTo(group);
            HudUtils.Show(effect);
        }
        SetObjLayer(group.SceneObject, order);
    }

    private void OnBattleHeroLevelChange(int eid)
    {
        // The own hero has no row in the list, so this finds nothing for it; the rest of the
        // method is for the own hero alone.
        mPartners.Find(eid)?.UpdateHeroLevel();
        if (!Mirror.IsSelfHero(eid))
        {
            return;
        }

        HudUtils.PlaySound(GlobalType.HeroLevelUpSoundId);
        if (Mirror.GetBattleData() is { } battle && Mirror.GetHeroInfo(eid) is { } hero)
        {
            // The last two values are the seconds since the previous level-up and since the start:
            // levelling at 30000 ms and then at 75500 ms reports 45 and 75.
            TraceEventMgr.Instance.TraceBattleHeroLvUpData(
                ((FightMode)battle.FightMode).ToString(),
                battle.BattleUid,
                ((FactionType)hero.FactionType).ToString(),
                hero.HeroId,
                hero.Level,
                (Mirror.BattleTime - mSelfLastLevelUpTime) / 1000,
                Mirror.BattleTime / 1000
            );
        }
        // Must come after the report, which needs the previous time. It is also set when the
        // report is left out for want of battle or hero data.
        mSelfLastLevelUpTime = Mirror.BattleTime;
    }
}
