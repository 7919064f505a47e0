namespace Kelm.Battle;

/// <summary>
/// Events that their reader has handed back, raised again in place of new ones, so that a frame of steady play
/// allocates none. A spare comes back as new: its envelope emptied, and a payload only of the kinds kept here, each
/// of whose fields its raiser sets. Battle thread only; emptied with each battle.
/// </summary>
internal sealed class SpareEvents
{
    private readonly Stack<BattleMsg> mMsgs = new();

    public Spares<EntityPosChange> Moves { get; } = new();
    public Spares<EntityRotChange> Turns { get; } = new();
    public Spares<AddStatus> AddedStatuses { get; } = new();
    public Spares<RemoveStatus> RemovedStatuses { get; } = new();
    public Spares<FrameHash> FrameHashes { get; } = new();
    public Spares<FrameNtf> Frames { get; } = new();
    public Spares<CharStateChange> StateChanges { get; } = new();
    public Spares<HealthChange> HealthChanges { get; } = new();
    public Spares<DamageNtf> Damages { get; } = new();
    public Spares<HeroExpChange> ExpChanges { get; } = new();
    public Spares<DestoryEntity> Destructions { get; } = new();

    /// <summary>An envelope whose head and body are empty.</summary>
    public BattleMsg Msg() => mMsgs.TryPop(out var msg) ? msg : new() { Head = new(), CsBody = new() };

    /// <summary>Keeps an event that nothing reads any more, and its payload if it is of a kind kept here.</summary>
    public void Take(BattleMsg msg)
    {
        var body = msg.CsBody;
        switch (body.BgBodyCase)
        {
            case BGBody.BgBodyOneofCase.EntityPosChange:
                Moves.Take(body.EntityPosChange);
                break;
            case BGBody.BgBodyOneofCase.EntityRotChange:
                Turns.Take(body.EntityRotChange);
                break;
            case BGBody.BgBodyOneofCase.AddStatus:
                AddedStatuses.Take(body.AddStatus);
                break;
            case BGBody.BgBodyOneofCase.RemoveStatus:
                RemovedStatuses.Take(body.RemoveStatus);
                break;
            case BGBody.BgBodyOneofCase.FrameHash:
                FrameHashes.Take(body.FrameHash);
                break;
            case BGBody.BgBodyOneofCase.FrameNtf:
                Frames.Take(body.FrameNtf);
                break;
            case BGBody.BgBodyOneofCase.CharStateChange:
                StateChanges.Take(body.CharStateChange);
                break;
            case BGBody.BgBodyOneofCase.HealthChange:
                HealthChanges.Take(body.HealthChange);
                break;
            case BGBody.BgBodyOneofCase.DamageNtf:
                Damages.Take(body.DamageNtf);
                break;
            case BGBody.BgBodyOneofCase.HeroExpChange:
                ExpChanges.Take(body.HeroExpChange);
                break;
            case BGBody.BgBodyOneofCase.DestoryEntity:
                Destructions.Take(body.DestoryEntity);
                break;
        }
        body.ClearBgBody();
        msg.Head.Cmd = 0;
        mMsgs.Push(msg);
    }

    public void Clear()
    {
        mMsgs.Clear();
        Moves.Clear();
        Turns.Clear();
        AddedStatuses.Clear();
        RemovedStatuses.Clear();
        FrameHashes.Clear();
        Frames.Clear();
        StateChanges.Clear();
        HealthChanges.Clear();
        Damages.Clear();
        ExpChanges.Clear();
        Destructions.Clear();
    }

    /// <summary>Payloads of one kind, each to be filled in whole by the one who takes it.</summary>
    public sealed class Spares<T>
        where T : class, new()
    {
        private readonly Stack<T> mSpares = new();

        public T Next() => mSpares.TryPop(out var spare) ? spare : new();

        public void Take(T payload) => mSpares.Push(payload);

        public void Clear() => mSpares.Clear();
    }
}
