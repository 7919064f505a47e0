/*
 * Gives a boss its two status effects and its way out of combat. Init puts both effects on and
 * fixes the circle in which enemy heroes are looked for. Before each step that circle is searched
 * and the leave-battle effect follows the result, whereas the cure effect follows the target: it
 * goes when a target is set and returns when combat ends for want of one. One flag for each effect
 * records whether it is on, and ChangeBuff alone updates flag and effect together.
 */
namespace Kelm.Battle;

/// <summary>A boss waits, healing, until combat reaches it, and goes back to waiting when it finds nobody to fight.</summary>
public sealed class BossAi : ImmovableAi
{
    /// <summary>The status effect that the boss carries while no enemy hero is near.</summary>
    public const int LeaveBattleBuff = 1501;

    /// <summary>The status effect that it carries from leaving combat until it next takes a target.</summary>
    public const int CureBuff = 1502;

    private static readonly RepeatedField<SearchTargetTypeInfo> sHeroes =
    [
        new SearchTargetTypeInfo { EntityType = GameEntityType.Hero },
    ];
    private static readonly SearchTargetInfo sHostile = new() { FactionResult = FactionResult.Hostile };

    private readonly List<TargetParam> mTargets = [];
    /// <summary>
    /// Borrowed from the pool by Init and given back by Release. While it is null, no search is
    /// made and the leave-battle effect stays as it is.
    /// </summary>
    private ShapeGroup? mShapeGroup;
    private FPVector3 mResetRotation;
    private bool mHasInstallCureBuff;
    private bool mHasInstallleaveBuff;

    public int AwardBuff { get; private set; }

    public void Init(int id, int reward)
    {
        AwardBuff = reward;
        // The heading at the start, to which LeaveCombat turns the boss back.
        mResetRotation = entity.transform.Rotation;
        HeedTauntAndStopBattle();
        // If the start fails, neither effect is put on and no circle is made.
        if (!Start(id))
        {
            return;
        }

        StartAiEvents();
        SelfBuffChange(true);
        // The centre is the boss's position at this moment and is not updated afterwards here.
        mShapeGroup = ShapeUtil.CreateShapeGroupOnlyCircle(Settings.SearchRange, entity.transform.Position.XZ);
        LeaveBuffChange(true);
        InitAgent();
    }

    public override void Release()
    {
        ClassPoolMgr.Instance.Return(mShapeGroup);
        // Forgotten once returned, so that a later step cannot search with a shape that the pool
        // may have handed to someone else.
        mShapeGroup = null;
    }

    public override void Reset()
    {
        mTargets.Clear();
        mResetRotation = FPVector3.Zero;
        mHasInstallCureBuff = mHasInstallleaveBuff = false;
        AwardBuff = 0;
        base.Reset();
    }

    protected override void BeforeStep() => UpdateLeaveBuffState();

    protected override void OnTargetSet() => SelfBuffChange(false);

    protected override void OnNothingFound() => LeaveCombat();

    private void UpdateLeaveBuffState()
    {
        if (mShapeGroup is null)
        {
            return;
        }

        // The list is reused from step to step; emptied first, its count speaks for this search
        // alone.
        mTargets.Clear();
        TargetSearcher.CommonSearchTarget(
            mShapeGroup,
            sHeroes,
            sHostile,
            entity,
            includeDead: false,
            checkView: false,
            onlyCheckGrassView: false,
            includeImmuneSelect: true,
            mTargets,
            0
        );
        LeaveBuffChange(mTargets.Count == 0);
    }

    private void LeaveCombat()
    {
        // The search may come up empty many times in a row; only the first time in combat has
        // anything to undo.
        if (!InCombat())
        {
            return;
        }

        entity.charData.SetInCombat(false);
        ClearTarget();
        SelfBuffChange(true);
        entity.transform.SetRotation(mResetRotation);
    }

    private void SelfBuffChange(bool install) => ChangeBuff(CureBuff, ref mHasInstallCureBuff, install);

    private void LeaveBuffChange(bool install) => ChangeBuff(LeaveBattleBuff, ref mHasInstallleaveBuff, install);

    private void ChangeBuff(int id, ref bool installed, bool install)
    {
        // Requests come at every step, so one that changes nothing must end here, or the effect
        // would be added again each time.
        if (installed == install)
        {
            return;
        }

        installed = install;
        if (install)
        {
            entity.charNormalStatusEffect.AddStatusEffect(id, entity.handle);
        }
        else
        {
            entity.charNormalStatusEffect.RemoveStatusEffect(id);
        }
    }
}
