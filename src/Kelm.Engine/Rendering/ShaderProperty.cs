namespace Kelm.Engine;

/// <summary>The name of a shader value, as a small number. A string converts to it; keep it in a field on hot paths.</summary>
public readonly record struct ShaderProperty
{
    private static readonly Dictionary<string, int> mIds = [];
    private static readonly List<string> mNames = [];

    public ShaderProperty(string name)
    {
        lock (mNames)
        {
            if (!mIds.TryGetValue(name, out var id))
            {
                mIds[name] = id = mNames.Count;
                mNames.Add(name);
            }
            Id = id;
        }
    }

    public static ShaderProperty MainTex { get; } = new("_MainTex");

    /// <summary>The main texture's scale (x, y) and offset (z, w).</summary>
    public static ShaderProperty MainTexTransform { get; } = new("_MainTex_ST");
    public static ShaderProperty Color { get; } = new("_Color");

    public int Id { get; }
    public string Name => mNames[Id];

    public static implicit operator ShaderProperty(string name) => new(name);

    public override string ToString() => Name;
}
