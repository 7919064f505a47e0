namespace Kelm.Engine;

/// <summary>A hash of a name that is the same in every process (32-bit FNV-1a).</summary>
public static class NameHash
{
    public static int Of(ReadOnlySpan<char> name)
    {
        var hash = 2166136261;
        foreach (var letter in name)
        {
            hash = (hash ^ letter) * 16777619;
        }
        return (int)hash;
    }
}
