namespace Kelm.Engine;

/// <summary>The layers by which cameras and lights choose their objects.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 1;
    public const int Everything = -1;

    private static readonly string[] mNames =
    [
        "Default",
        "UI",
        "model",
        "HeroUI0",
        "HeroUI1",
        "HeroUI2",
        "HeroUI3",
        "HeroUI4",
        "HeroUI5",
        "ink",
    ];

    /// <summary>What the UI camera draws: the UI and the heroes shown in it. A world camera draws none of these.</summary>
    public static int UiMask { get; } = Mask([.. mNames.Where(name => name.Contains("UI"))]);

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int FromName(string name) => Array.IndexOf(mNames, name);

    public static int Mask(params string[] names) =>
        names.Select(FromName).Where(layer => layer >= 0).Aggregate(0, (mask, layer) => mask | 1 << layer);

    public static bool Contains(int mask, int layer) => (mask >> layer & 1) != 0;
}
