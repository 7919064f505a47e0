using ProtoComm;

namespace Kelm.Game;

/// <summary>Fetches other players' brief information. One request is out at a time, and answers are matched by order alone.</summary>
public sealed class QueryBriefInfoSystem : Singleton<QueryBriefInfoSystem>
{
    public const int BatchVolume = 20;

    private readonly Queue<QueryInfo> mQueryQueue = [];

    public void Release() => ClearAllQuery();

    /// <summary>The callbacks of the dropped queries are never called.</summary>
    public void ClearAllQuery() => mQueryQueue.Clear();

    /// <summary>Calls back once, with whatever records came and the caller's own <paramref name="data"/>.</summary>
    public void Query(
        IReadOnlyCollection<ulong>? uids,
        QueryBriefType type,
        Action<List<BriefInfo>, int[]>? callBack,
        int[]? data = null,
        bool isQuiet = false
    )
    {
        if (callBack is null)
        {
            SLogger.Error("query briefInfo failure.callBack is null");
        }
        else if (uids is not { Count: > 0 })
        {
            SLogger.Error("query briefInfo failure.uids is null");
        }
        else if (type == QueryBriefType.Invalid)
        {
            SLogger.Error("query briefInfo failure.type is invalid");
        }
        else
        {
            mQueryQueue.Enqueue(new(type, new(uids.Chunk(BatchVolume)), callBack, data ?? [], isQuiet));
            if (mQueryQueue.Count == 1)
            {
                SendNextBatch();
            }
        }
    }

    public void QueryRsp(int type, IEnumerable<BriefInfo>? briefInfos)
    {
        if (!mQueryQueue.TryPeek(out var query))
        {
            return;
        }

        // An answer brings a record a player asked about at most; the callers keep what they are given.
        foreach (var brief in (briefInfos ?? []).Take(query.AskedCount))
        {
            query.Infos.Add(brief);
        }

        if (query.UnsentBatches.Count == 0)
        {
            // The query stays at the head meanwhile, so that one made by the callback waits its turn.
            Answer(query);
            if (!mQueryQueue.TryPeek(out var head) || !ReferenceEquals(head, query))
            {
                return;
            }

            mQueryQueue.Dequeue();
        }
        SendNextBatch();
    }

    private static void Answer(QueryInfo query)
    {
        try
        {
            query.CallBack(query.Infos, query.Data);
        }
        catch (Exception exception)
        {
            SLogger.ErrorFormat("query briefInfo failure.callBack threw {0}", exception);
        }
    }

    private void SendNextBatch()
    {
        if (mQueryQueue.TryPeek(out var query))
        {
            var batch = query.UnsentBatches.Dequeue();
            query.AskedCount = batch.Length;
            SendMsg.QueryPlayerBriefInfoReq(batch, (int)query.Type, query.IsQuiet);
        }
    }

    /// <summary>One query, and the answers that it has gathered so far.</summary>
    private sealed record QueryInfo(
        QueryBriefType Type,
        Queue<ulong[]> UnsentBatches,
        Action<List<BriefInfo>, int[]> CallBack,
        int[] Data,
        bool IsQuiet
    )
    {
        public List<BriefInfo> Infos { get; } = [];

        /// <summary>How many players the batch that is out asks about.</summary>
        public int AskedCount { get; set; }
    }
}
