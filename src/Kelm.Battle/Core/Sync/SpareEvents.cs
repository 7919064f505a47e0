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

    // The kept kinds' events by their body's field number, so that one handed back finds its own without a switch.
    private readonly Stack<BattleMsg>?[] mKeptByKind;

    public SpareEvents()
    {
        IKept[] kinds =
        [
            Moves,
            Turns,
            AddedStatuses,
            RemovedStatuses,
            FrameHashes,
            Frames,
            StateChanges,
            HealthChanges,
            Damages,
            ExpChanges,
            Destructions,
        ];
        mKeptByKind = new Stack<BattleMsg>?[kinds.Max(kept => (int)kept.Kind) + 1];
        foreach (var kept in kinds)
        {
            mKeptByKind[(int)kept.Kind] = kept.Msgs;
        }
    }

    public Spares<EntityPosChange> Moves { get; } =
        new(BGBody.BgBodyOneofCase.EntityPosChange, body => body.EntityPosChange, (b, p) => b.EntityPosChange = p);
    public Spares<EntityRotChange> Turns { get; } =
        new(BGBody.BgBodyOneofCase.EntityRotChange, body => body.EntityRotChange, (b, p) => b.EntityRotChange = p);
    public Spares<AddStatus> AddedStatuses { get; } =
        new(BGBody.BgBodyOneofCase.AddStatus, body => body.AddStatus, (b, p) => b.AddStatus = p);
    public Spares<RemoveStatus> RemovedStatuses { get; } =
        new(BGBody.BgBodyOneofCase.RemoveStatus, body => body.RemoveStatus, (b, p) => b.RemoveStatus = p);
    public Spares<FrameHash> FrameHashes { get; } =
        new(BGBody.BgBodyOneofCase.FrameHash, body => body.FrameHash, (b, p) => b.FrameHash = p);
    public Spares<FrameNtf> Frames { get; } =
        new(BGBody.BgBodyOneofCase.FrameNtf, body => body.FrameNtf, (b, p) => b.FrameNtf = p);
    public Spares<CharStateChange> StateChanges { get; } =
        new(BGBody.BgBodyOneofCase.CharStateChange, body => body.CharStateChange, (b, p) => b.CharStateChange = p);
    public Spares<HealthChange> HealthChanges { get; } =
        new(BGBody.BgBodyOneofCase.HealthChange, body => body.HealthChange, (b, p) => b.HealthChange = p);
    public Spares<DamageNtf> Damages { get; } =
        new(BGBody.BgBodyOneofCase.DamageNtf, body => body.DamageNtf, (b, p) => b.DamageNtf = p);
    public Spares<HeroExpChange> ExpChanges { get; } =
        new(BGBody.BgBodyOneofCase.HeroExpChange, body => body.HeroExpChange, (b, p) => b.HeroExpChange = p);
    public Spares<DestoryEntity> Destructions { get; } =
        new(BGBody.BgBodyOneofCase.DestoryEntity, body => body.DestoryEntity, (b, p) => b.DestoryEntity = p);

    /// <summary>An envelope whose head and body are empty.</summary>
    public BattleMsg Msg() => mMsgs.TryPop(out var msg) ? msg : new() { Head = new(), CsBody = new() };

    /// <summary>Keeps an event that nothing reads any more: whole if it is of a kind kept here, else emptied.</summary>
    public void Take(BattleMsg msg)
    {
        var body = msg.CsBody;
        var kind = (int)body.BgBodyCase;
        if ((uint)kind < (uint)mKeptByKind.Length && mKeptByKind[kind] is { } kept)
        {
            kept.Push(msg);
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

    /// <summary>The events kept whole of one kind, whatever its payload's type.</summary>
    private interface IKept
    {
        BGBody.BgBodyOneofCase Kind { get; }
        Stack<BattleMsg> Msgs { get; }
    }

    /// <summary>
    /// Events of one kind, each kept whole with its payload, which the one who takes it fills in whole: the envelope's
    /// head and body hold what they held, which an event of the same kind sets alike.
    /// </summary>
    public sealed class Spares<T>(BGBody.BgBodyOneofCase kind, Func<BGBody, T> payloadOf, Action<BGBody, T> attach)
        : IKept
        where T : class, new()
    {
        public BGBody.BgBodyOneofCase Kind => kind;

        /// <summary>Envelopes whose bodies hold a payload of this kind.</summary>
        public Stack<BattleMsg> Msgs { get; } = new();

        /// <summary>An envelope whose body holds a payload of this kind, and that payload.</summary>
        public (BattleMsg Msg, T Payload) Next()
        {
            if (Msgs.TryPop(out var spare))
            {
                return (spare, payloadOf(spare.CsBody));
            }

            var msg = new BattleMsg { Head = new(), CsBody = new() };
            var payload = new T();
            attach(msg.CsBody, payload);
            return (msg, payload);
        }

        public void Clear() => Msgs.Clear();
    }
}
