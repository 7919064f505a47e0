namespace Kelm.Battle;

/// <summary>For each faction a set of entities in the order of their addition; a set exists from its first member on.</summary>
internal sealed class FactionHandleSets
{
    private readonly Dictionary<FactionType, OrderedSet<ObjHandle>> mSets = [];

    public OrderedSet<ObjHandle>? Find(FactionType faction) => mSets.GetValueOrDefault(faction);

    public void Add(FactionType faction, ObjHandle handle) => (Find(faction) ?? (mSets[faction] = new())).Add(handle);

    public bool Remove(FactionType faction, ObjHandle handle) => Find(faction)?.Remove(handle) ?? false;

    public bool HasAny(FactionType faction) => Find(faction) is { Count: > 0 };

    public void Clear() => mSets.Clear();
}
