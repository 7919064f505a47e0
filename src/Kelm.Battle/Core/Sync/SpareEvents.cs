namespace Kelm.Battle;

/// <summary>
/// Events that their reader has handed back, raised again in place of new ones, so that a frame of steady play
/// allocates none. An event of one of the eleven commonest kinds comes back whole, to be raised again as that kind
/// with each field of its payload set anew; any other comes back as an empty envelope. Battle thread only; emptied
/// with each battle.
/// </summary>
internal sealed class SpareEvents
{
    private readonly Stack<BattleMsg> mMsgs = new();

    public Spares<EntityPosChange> Moves { get; } = new((body, payload) => body.EntityPosChange = payload);
    public Spares<EntityRotChange> Turns { get; } = new((body, payload) => body.EntityRotChange = payload);
    public Spares<AddStatus> AddedStatuses { get; } = new((body, payload) => body.AddStatus = payload);
    public Spares<RemoveStatus> RemovedStatuses { get; } = new((body, payload) => body.RemoveStatus = payload);
    public Spares<FrameHash> FrameHashes { get; } = new((body, payload) => body.FrameHash = payload);
    public Spares<FrameNtf> Frames { get; } = new((body, payload) => body.FrameNtf = payload);
    public Spares<CharStateChange> StateChanges { get; } = new((body, payload) => body.CharStateChange = payload);
    public Spares<HealthChange> HealthChanges { get; } = new((body, payload) => body.HealthChange = payload);
    public Spares<DamageNtf> Damages { get; } = new((body, payload) => body.DamageNtf = payload);
    public Spares<HeroExpChange> ExpChanges { get; } = new((body, payload) => body.HeroExpChange = payload);
    public Spares<DestoryEntity> Destructions { get; } = new((body, payload) => body.DestoryEntity = payload);

    /// <summary>An envelope whose head and body are empty.</summary>
    public BattleMsg Msg() => mMsgs.TryPop(out var msg) ? msg : new() { Head = new(), CsBody = new() };

    /// <summary>Keeps an event that nothing reads any more: whole if it is of a kind kept here, else emptied.</summary>
    public void Take(BattleMsg msg)
    {
        var body = msg.CsBody;
        switch (body.BgBodyCase)
        {
            case BGBody.BgBodyOneofCase.EntityPosChange:
                Moves.Take(msg, body.EntityPosChange);
                return;
            case BGBody.BgBodyOneofCase.EntityRotChange:
                Turns.Take(msg, body.EntityRotChange);
                return;
            case BGBody.BgBodyOneofCase.AddStatus:
                AddedStatuses.Take(msg, body.AddStatus);
                return;
            case BGBody.BgBodyOneofCase.RemoveStatus:
                RemovedStatuses.Take(msg, body.RemoveStatus);
                return;
            case BGBody.BgBodyOneofCase.FrameHash:
                FrameHashes.Take(msg, body.FrameHash);
                return;
            case BGBody.BgBodyOneofCase.FrameNtf:
                Frames.Take(msg, body.FrameNtf);
                return;
            case BGBody.BgBodyOneofCase.CharStateChange:
                StateChanges.Take(msg, body.CharStateChange);
                return;
            case BGBody.BgBodyOneofCase.HealthChange:
                HealthChanges.Take(msg, body.HealthChange);
                return;
            case BGBody.BgBodyOneofCase.DamageNtf:
                Damages.Take(msg, body.DamageNtf);
                return;
            case BGBody.BgBodyOneofCase.HeroExpChange:
                ExpChanges.Take(msg, body.HeroExpChange);
                return;
            case BGBody.BgBodyOneofCase.DestoryEntity:
                Destructions.Take(msg, body.DestoryEntity);
                return;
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

    /// <summary>
    /// Events of one kind, each kept whole with its payload, which the one who takes it fills in whole: the envelope's
    /// head and body hold what they held, which an event of the same kind sets alike.
    /// </summary>
    public sealed class Spares<T>(Action<BGBody, T> attach)
        where T : class, new()
    {
        private readonly Stack<(BattleMsg Msg, T Payload)> mSpares = new();

        /// <summary>An envelope whose body holds a payload of this kind, and that payload.</summary>
        public (BattleMsg Msg, T Payload) Next()
        {
            if (mSpares.TryPop(out var spare))
            {
                return spare;
            }

            var msg = new BattleMsg { Head = new(), CsBody = new() };
            var payload = new T();
            attach(msg.CsBody, payload);
            return (msg, payload);
        }

        public void Take(BattleMsg msg, T payload) => mSpares.Push((msg, payload));

        public void Clear() => mSpares.Clear();
    }
}
