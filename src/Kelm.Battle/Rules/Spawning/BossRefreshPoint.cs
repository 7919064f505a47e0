/*
 * Keeps what each team knows of one boss point, while the truth stays in the BossCreator that owns
 * it. RefreshBoss resets both teams when a boss spawns, and UpdateViewState compares this point
 * with the creator's current one to reveal Alive, Dead or Non. Both go through SetState, which
 * stores, raises OnStateChange and syncs, but only on a real change.
 */
namespace Kelm.Battle;

/// <summary>A place where a boss may appear, with what each team knows about it.</summary>
public sealed class BossRefreshPoint : EntityComponent
{
    private readonly Dictionary<FactionType, BossPointState> mBossPointState = [];
    private BossCreator? mBossCreator;

    public FactionType BornFaction { get; private set; }

    public BTEvent<Entity, FactionType, BossPointState> OnStateChange { get; } = new();

    public void Init(Entity bossCreator, FactionType bornFaction) =>
        (mBossCreator, BornFaction) = (bossCreator.bossCreator, bornFaction);

    /// <summary>A boss has appeared somewhere: both teams forget what they knew of this point.</summary>
    public void RefreshBoss()
    {
        var bossEid = mBossCreator?.BossEid ?? 0;
        // Passing through Non first matters when a team still has Unknown from the previous boss:
        // SetState drops an equal state, and the new boss id would not be sent.
        SetState(FactionType.Team1, BossPointState.Non, 0);
        SetState(FactionType.Team2, BossPointState.Non, 0);
        SetState(FactionType.Team1, BossPointState.Unknown, bossEid);
        SetState(FactionType.Team2, BossPointState.Unknown, bossEid);
    }

    /// <summary>Lets a team learn the truth about this point.</summary>
    public void UpdateViewState(FactionType faction)
    {
        if (
            mBossCreator is { BossStateType: not EBossStateType.Non } creator
            && creator.CurRefreshPoint == entity.handle
        )
        {
            SetState(
                faction,
                creator.BossStateType == EBossStateType.Alive ? BossPointState.Alive : BossPointState.Dead,
                creator.BossEid
            );
        }
        else
        {
            SetState(faction, BossPointState.Non, 0);
        }
    }

    public override void Reset()
    {
        mBossPointState.Clear();
        mBossCreator = null;
        BornFaction = FactionType.Team1;
        OnStateChange.Clear();
    }

    private void SetState(FactionType faction, BossPointState state, int bossEid)
    {
        if (mBossPointState.GetValueOrDefault(faction) == state)
        {
            return;
        }

        // Stored before the event, so a handler that comes back with the same state is stopped by
        // the check above.
        mBossPointState[faction] = state;
        OnStateChange.Invoke(entity, faction, state);
        Sync.SyncBossRefreshPointStateChange(entity.Eid, (int)faction, (int)state, bossEid);
    }
}
