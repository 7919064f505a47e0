using System.Reflection;

namespace Kelm.Engine;

/// <summary>Finds components by the names that templates use: the engine's, and those of any assembly that uses it.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> mByName = [];
    private static readonly HashSet<Assembly> mScanned = [];

    /// <summary>Lets a tool that shows templates without the game leave components out, by name.</summary>
    public static Func<string, bool>? IsIgnored { get; set; }

    public static Type? Find(string name)
    {
        lock (mByName)
        {
            if (!mByName.ContainsKey(name))
            {
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(mScanned.Add).Where(UsesEngine))
                {
                    foreach (
                        var type in assembly
                            .GetTypes()
                            .Where(type => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract)
                    )
                    {
                        mByName.TryAdd(type.Name, type);
                    }
                }
            }
            return mByName.GetValueOrDefault(name);
        }
    }

    /// <summary>A data member by its name, in any letter case and with or without underscores.</summary>
    public static DataMember? FindMember(Type type, string name)
    {
        if (DataMember.Find(type, name) is { } member)
        {
            return member;
        }

        var members = DataMember.Of(type);
        var bare = name.Replace("_", "");
        for (var i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].Name.Equals(bare, StringComparison.OrdinalIgnoreCase))
            {
                return members[i];
            }
        }
        return null;
    }

    /// <summary>The item type of an array or a list; null for any other type.</summary>
    public static Type? ItemTypeOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            ? type.GenericTypeArguments[0]
            : type.GetElementType();

    private static bool UsesEngine(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        return assembly == engine || assembly.GetReferencedAssemblies().Any(name => name.Name == engine.GetName().Name);
    }
}
