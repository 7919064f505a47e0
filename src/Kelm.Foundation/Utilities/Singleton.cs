using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>The base of a process-wide instance that is made on first use and never replaced.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly Lock locker = new();
    private static volatile T? instance;

    // Inlined, a caller that names the type reads the field directly: the battle asks for its managers everywhere.
    public static T Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => instance ?? Create();
    }

    /// <summary>Whether the instance has been made, without making it.</summary>
    public static bool IsMade => instance is not null;

    private static T Create()
    {
        lock (locker)
        {
            return instance ??= new T();
        }
    }
}
