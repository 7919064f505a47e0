/*
 * Counts the seconds in which the player gives no sign and hands the hero to the AI when they
 * reach the configured duration. HeroCommand calls PlayerControl to restart the count and take the
 * hero back. Both directions go through HandleAIControl, which keeps the flag, the AI components,
 * the automatic attack and the client in step.
 */
namespace Kelm.Battle;

/// <summary>Hands an idle player's hero to the AI, and takes it back at the player's next command.</summary>
public sealed class HeroAIControl : EntityComponent
{
    public bool enable;

    // Seconds.
    private FP mTimer;
    private FP mDuration;

    public bool IsAIControl { get; private set; }

    public void Init()
    {
        enable = true;
        mDuration = Table.Instance.GetGlobalInt(GlobalType.AiControlDuration);
        entity.RegisterTick(Tick);
    }

    public void PlayerControl()
    {
        mTimer = FP._0;
        if (IsAIControl)
        {
            HandleAIControl(false);
        }
    }

    public override void Reset()
    {
        enable = IsAIControl = false;
        mTimer = mDuration = FP._0;
    }

    private void Tick()
    {
        // Death holds the count without clearing it: 20 seconds gathered before it still count
        // after the revival.
        if (!enable || IsAIControl || entity.charState.IsDead)
        {
            return;
        }

        mTimer += BattleTimer.DeltaTimeSec;
        if (mTimer < mDuration)
        {
            return;
        }

        mTimer = FP._0;
        HandleAIControl(true);
    }

    private void HandleAIControl(bool aiDrives)
    {
        IsAIControl = aiDrives;
        // With the battle's logic off, the two AI components stay off, but the hero still counts
        // as AI-driven and the client is told so.
        var active = aiDrives && Battle.Instance.EnableLogic;
        entity.heroDecisionAI.SetAIEnable(active);
        entity.heroActionAI.SetAIEnable(active);
        entity.heroAutoAttack.AiCtrl = aiDrives;
        Sync.SyncAiControlStateNtf(entity.Eid, aiDrives);
    }
}
