namespace Kelm.Battle;

/// <summary>The hook through which the battle reads text assets without knowing the resource system.</summary>
public static class BattleRes
{
    private static Func<string, string?>? TextLoader;
    private static Action<string>? TextUnloader;

    public static void SetLoader(Func<string, string?>? loader, Action<string>? unloader) =>
        (TextLoader, TextUnloader) = (loader, unloader);

    public static void ClearLoader() => SetLoader(null, null);

    public static string? LoadText(string path) => TextLoader?.Invoke(path);

    public static void Unload(string path) => TextUnloader?.Invoke(path);
}
