/*
 * Adds the resources that come from whole tables, global settings and two constant lists, and not
 * from the level row or the fighters. ScanRes runs these steps one after another. Plain paths and
 * banks go straight to AddRes and AddSoundRes, while ids of effects, models, statuses and effect
 * groups go to one of the two walks, which follow them further. The steps share no state but the
 * lists they fill.
 */
using static RES.GlobalType;

namespace Kelm.Game;

// What every battle needs, whatever its level and its heroes.
public sealed partial class BattleResScan
{
    /// <summary>
    /// Copies asked for by one crystal row. Two rows with the same model path ask for 40 together,
    /// unless the path's limit row stops the count earlier.
    /// </summary>
    private const int CrystalMaxCount = 20;

    private static readonly GlobalType[] GlobalSounds =
    [
        VictorySoundId,
        FailureSoundId,
        LoginMusicId,
        MainCityMusicId,
        StartBattleSoundId,
        HeroLevelUpSoundId,
        SelectSkillDirectionSoundId,
        KillAchievementBroadcastSoundId,
        EnemyScoreChangeSoundId,
        CrystoneFullSoundId,
        InvadeArrivedSoundId,
        InvadeBackTimeCountDownSoundId,
        InvadeBackSoundId,
        SendEmojiSoundId,
        SelfScoreChangeSoundId,
        GetCrystoneSoundId,
        InvadeDeliverySoundId,
    ];

    private static readonly string[] NormalBattleTemplates =
    [
        "/res/effect/prefab/09_yindaoguan/fx_yindao_guide_line.prefab",
        "/res/ui/prefab/skill_warning/skill_warning_rect_obb.prefab",
        "/res/effect/prefab/03_cardskills/fuzhi/fx_fuzhi_red.prefab",
        "/res/effect/prefab/03_cardskills/fuzhi/fx_fuzhi_blue.prefab",
        "/res/ui/prefab/skill_warning/skill_warning_circle.prefab",
        "/res/model/object/caiji/prefab/caiji.prefab",
        "/res/effect/prefab/05_items/caiji/fx_caiji_born_tuowei.prefab",
        "/res/effect/prefab/05_items/caiji/fx_caiji_born_smoke.prefab",
        "/res/effect/prefab/05_items/caiji/fx_caiji_range01_3m.prefab",
        "/res/effect/prefab/05_items/caiji/fx_caiji_idle_guangxiao.prefab",
        "/res/effect/prefab/05_items/caiji/fx_caiji_ide_smoke.prefab",
        "/res/effect/prefab/04_monster/common/fx_common_rampage2.prefab",
        "/res/effect/prefab/03_cardskills/suijidaoju/fx_suiji_cast.prefab",
        "/res/effect/prefab/03_cardskills/xuanzhuanmuou/fx_muou_qianxian.prefab",
        "/res/effect/prefab/03_cardskills/suijidaoju/fx_suiji_01.prefab",
        "/res/gpu_instance/model/npc/bianxinghema/prefab/bianxinghema.prefab",
        "/res/gpu_instance/model/npc/bianxinghema/prefab/bianxinghema_skin3.prefab",
    ];

    private void ScanFixedRes()
    {
        foreach (var row in Tables.m_FixedResProp.Values.Where(row => row.UsingType == FixedResUsingType.Battle))
        {
            // A bank is listed once however often it is named, so the row's count matters only for
            // the other types.
            if (row.Type == FixedResType.Audio)
            {
                AddSoundRes(row.Res);
            }
            else
            {
                // One pass adds one round of copies, so the count is reached by repeating the
                // scan. A count of 3 makes three passes, and 0 leaves the row out.
                Repeat(row.PreInstantiateCount, () => ScanFixedRes(row));
            }
        }
    }

    /// <summary>
    /// Effects and models go through both walks, because the enemy's walk may pick another variant
    /// of an effect. Where both arrive at the same path, one pass counts two copies: a model row
    /// with a count of 3 asks for 6, within the walk's cap. A prefab has no variant and is added
    /// once for each pass.
    /// </summary>
    private void ScanFixedRes(FixedResProp row)
    {
        switch (row.Type)
        {
            case FixedResType.Effect:
                mOwnSide.ScanParticle(row.Id);
                mEnemySide.ScanParticle(row.Id);
                break;
            case FixedResType.Model:
                mOwnSide.ScanModel(row.Id);
                mEnemySide.ScanModel(row.Id);
                break;
            case FixedResType.Prefab:
                AddRes(row.Res, true);
                break;
        }
    }

    private void ScanInvadeOption()
    {
        mOwnSide.ScanSkillEffectGroup(Option(InvadeOptionType.InvadeSkillEffect));
        mOwnSide.ScanSkillEffectGroup(Option(InvadeOptionType.BackSkillEffect));
        mOwnSide.ScanNormalStatus(Option(InvadeOptionType.InvadedStatusEffect));
        mOwnSide.ScanNormalStatus(Option(InvadeOptionType.BackWarningId));
        mOwnSide.ScanParticle(Option(InvadeOptionType.CharEffectId));
        mOwnSide.ScanParticle(Option(InvadeOptionType.SucessCharEffectId));

        // A missing option gives 0, which the walks take as no id, so it adds nothing and logs
        // nothing.
        static int Option(InvadeOptionType key) => Tables.GetInvadeOption(key)?.Value ?? 0;
    }

    private void ScanSoldierLineBuff()
    {
        // Takes the whole table, since these rows are not tied to a level here. Rows that share a
        // status walk it again and raise its counts.
        foreach (var row in Tables.m_SoldierLineBuffProp.Values)
        {
            mOwnSide.ScanNormalStatus(row.StateId);
        }
    }

    private void ScanGlobalConfig()
    {
        Scan(
            mOwnSide.ScanParticle,
            HeroLevelUpEffectId,
            IndicatorSelectTargetEffectIdRed,
            IndicatorSelectTargetEffectIdBlue,
            SoldierAttackTeamBaseBlueEffectId,
            SoldierAttackTeamBaseRedEffectId
        );
        Scan(mOwnSide.ScanNormalStatus, MoveAttackStatusId);
        Scan(mOwnSide.ScanModel, OwnTeambaseModelId, EnemyTeambaseModelId);
        Scan(mOwnSide.ScanParticle, TeambaseInjuredBlueEffectId, TeambaseInjuredRedEffectId, CrystalDestoryEffectId);
        Scan(AddSoundResById, GlobalSounds);

        // Reads each setting as an int and hands it to the given scan as an id, so the keys of one
        // call must all name ids of the kind that scan takes. A value of 0 is ignored by the scans
        // used here.
        static void Scan(Action<int> scan, params GlobalType[] keys)
        {
            foreach (var key in keys)
            {
                scan(Tables.GetGlobalInt(key));
            }
        }
    }

    private void ScanCrystal()
    {
        foreach (var crystal in Tables.m_CrystalProp.Values)
        {
            // A crystal whose model has no row gives a null path, which AddRes ignores.
            Repeat(CrystalMaxCount, () => AddRes(Tables.GetObjectModelProp(crystal.Model)?.Path, true));
        }
    }

    private void ScanBattleQuickChatExpression()
    {
        foreach (var row in Tables.m_BattleQuickChatProp.Values)
        {
            UIUtils.GetBattleQuickChatExpressionRes(row.ExpressionId, out var pictures);
            // Pictures are loaded but get no pool, hence the false flag.
            pictures.ForEach(picture => AddRes(picture, false));
        }
    }

    /// <summary>
    /// Asks for one copy of each path, on top of those that earlier steps counted. As the last flag
    /// holds, a path that was added before without a pool gets one now.
    /// </summary>
    private void ScanNormalBattle()
    {
        foreach (var path in NormalBattleTemplates)
        {
            AddRes(path, true);
        }
    }
}
