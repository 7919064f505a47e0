namespace Kelm.Common;

/// <summary>The base of the application-wide managers.</summary>
public abstract class GlobalSingleton<T> : Singleton<T>
    where T : class, new();
