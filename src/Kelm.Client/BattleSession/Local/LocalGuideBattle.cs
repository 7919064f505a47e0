using Kelm.Battle;
using ProtoComm;

namespace Kelm.Game;

/// <summary>A tutorial battle, which the tutorial's script opens, pauses, steers and may stop at any moment.</summary>
public sealed class LocalGuideBattle : LocalBattleBase<LocalGuideBattle>
{
    /// <summary>No frames are made and no commands taken, not even the script's.</summary>
    public bool Pause { get; set; }

    /// <summary>From its loading to the end of its settlement.</summary>
    public bool IsUnderWay => IsPrepared;

    public int LevelId => BattleData?.LevelId ?? 0;

    protected override bool AcceptsInput => base.AcceptsInput && !Pause;

    /// <summary><see cref="GuideWorld"/> must have been pointed at the same level.</summary>
    public void Enter(int guideLevel)
    {
        if (!IsPrepared && TryEnter(InitBattleData(), isGuideLevel: true))
        {
            EventMgr.Instance.Dispatch(EEventType.CreateGuideLoading, guideLevel);
        }
    }

    public void DoGuideCommand(GuideCommand cmd)
    {
        if (AcceptsInput)
        {
            BattleMgr.Instance.AddGuideCommand(cmd);
        }
    }

    protected override void ShowLoadProgress(int percent) =>
        EventMgr.Instance.Dispatch(EEventType.UpdateGuideLoadingPercent, percent);

    // The teams are staged from this thread, while the battle thread still waits for its first frame.
    protected override void StartSimulation()
    {
        BattleConst.DisablePreview = true;
        base.StartSimulation();
        if (!BattleMgr.Instance.HasFailed)
        {
            GuideWorld.Instance.InitTeams();
        }
    }

    protected override void OnBattleStart()
    {
        EventMgr.Instance.Dispatch(EEventType.CloseGuideLoading);
        base.OnBattleStart();
    }

    protected override void GenerateFrame()
    {
        if (!Pause)
        {
            base.GenerateFrame();
        }
    }

    protected override BattleStatistics Judge(BattleResultInfo result)
    {
        var setUp = GuideWorld.Instance.GuideData ?? new();
        var cards = GuidePlayerDataCenter.GetSelfUsedSkills() ?? [];
        var settlement = new RankSettlement
        {
            RankGradeId = setUp.SettlemnentRankGrade,
            AwardChestId = setUp.SettlemnentChestId,
            SkillCard = { cards.Select(card => new RankSettlementSkillCard { SkillCardId = card }) },
            RoleExpChange = { new SettlementRoleExpChange() },
        };
        BattleSystem.Instance.SettlementDataSystem?.SetRankSettlement(settlement);

        var statistics = base.Judge(result);
        statistics.BlueMvpUid = PlayerUid;
        return statistics;
    }

    protected override void CleanUpSimulation()
    {
        GuideWorld.Instance.CleanupBattle();
        base.CleanUpSimulation();
    }

    protected override void Reset()
    {
        base.Reset();
        Pause = false;
    }

    private static BattleData? InitBattleData()
    {
        if (GuideWorld.Instance.GuideData is not { } setUp || NewBattleData(setUp.LevelId) is not { } data)
        {
            return null;
        }

        GuidePlayerDataCenter.InitFighterData(data, PlayerUid, setUp);
        return data;
    }
}
