namespace Kelm.Game;

/// <summary>Builds what exists before anything is loaded: the entry object, the UI's root and layers, and the overlays.</summary>
public static class StartScene
{
    private const int OverlayOrder = 30_000;
    private const int OverlayTextSize = 22;

    private static readonly Vector2 OverlaySize = new(160, 28);

    /// <summary>The game starts with the next frame.</summary>
    public static void Create() => CreateRoot(isGameRunning: true).AddComponent<Main>();

    /// <summary>
    /// Gives only the UI's root and layers, for a message that the launcher's dialog shows alone. Without the game
    /// nothing counts the frames or times the network, so their figures stay out of the corners.
    /// </summary>
    public static SceneObject CreateRoot(bool isGameRunning = false)
    {
        var entry = new SceneObject("Main");
        var canvas = UiSystem.CreateRoot(entry.Transform).Transform;
        foreach (var layer in UIMgr.LayerNames)
        {
            canvas.AddRect(layer);
        }

        CreateOverlays(canvas.AddRect("DebugComponents"), isGameRunning);
        return entry;
    }

    private static void CreateOverlays(RectTransform root, bool isGameRunning)
    {
        var sorting = root.SceneObject.AddComponent<Canvas>();
        (sorting.OverrideSorting, sorting.SortingOrder) = (true, OverlayOrder);
        var controller = root.SceneObject.AddComponent<DebugComponentsControler>();
        controller.isShowFPS &= isGameRunning;
        controller.isShowNetMs &= isGameRunning;
        controller.objFPS = AddOverlay<FPSShow>(root, new(0, 0), 12);
        controller.objNetMs = AddOverlay<NetworkMsShow>(root, new(0, 0), 108);
        controller.objVersion = AddOverlay<VersionShow>(root, new(1, 0), -200);
        controller.objPlayerUid = AddOverlay<PlayerIdShow>(root, new(1, 0), -12);
    }

    private static T AddOverlay<T>(RectTransform root, Vector2 corner, float x)
        where T : TextOverlay, new()
    {
        var rect = root.AddRect(typeof(T).Name);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        (rect.AnchoredPosition, rect.SizeDelta) = (new(x, 0), OverlaySize);
        var text = rect.SceneObject.AddComponent<Text>();
        (text.FontSize, text.Outline, text.Color) = (OverlayTextSize, 2, Color.FromRgb(0x9FB0E0));
        text.Alignment = corner.X == 0 ? Alignment.Left : Alignment.Right;
        return rect.SceneObject.AddComponent<T>();
    }
}
