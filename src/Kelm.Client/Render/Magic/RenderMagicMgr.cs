namespace Kelm.Game;

/// <summary>Keeps one pooled picture for each magic of a kind, by entity id.</summary>
public abstract class RenderMagicMgr<T>
    where T : class, IRenderMagic, new()
{
    protected Dictionary<int, T> Magics { get; } = [];
    protected EventScope Events { get; } = new();

    public void Release()
    {
        Events.Clear();
        foreach (var magic in Magics.Values)
        {
            Return(magic);
        }

        Magics.Clear();
    }

    protected static T Take() => RenderPool<T>.Instance.Get();

    protected static bool IsSelfFaction(int faction) => (int)BattleSystem.Instance.GetSelfFactionType() == faction;

    protected T? Find(int eid) => Magics.GetValueOrDefault(eid);

    /// <summary>Stores a magic that could be shown, and gives back one that could not.</summary>
    protected void Keep(int eid, T magic, bool isShown)
    {
        Destory(eid);
        if (isShown)
        {
            Magics[eid] = magic;
        }
        else
        {
            Return(magic);
        }
    }

    protected void Destory(int eid)
    {
        if (Magics.Remove(eid, out var magic))
        {
            Return(magic);
        }
    }

    private static void Return(T magic)
    {
        magic.Release();
        RenderPool<T>.Instance.Return(magic);
    }
}
