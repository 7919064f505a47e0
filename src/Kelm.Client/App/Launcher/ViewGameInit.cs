namespace Kelm.Game;

/// <summary>The launcher's progress screen.</summary>
public sealed class ViewGameInit
{
    public const string mResourcePath = "res/launcher/game_init.prefab";

    private readonly ScriptGameInit mScript;

    public ViewGameInit(ScriptGameInit script)
    {
        mScript = script;
        FitScreen();
        // A start over asked for in a wide battle opens this screen before the screen has turned upright again.
        Screen.Resized += FitScreen;
    }

    public void Release()
    {
        Screen.Resized -= FitScreen;
        mScript.SceneObject.Destroy();
    }

    // Made for the upright screen only: on a wide one it would show its picture cut and its words across the middle,
    // so it waits unseen for the turn.
    private void FitScreen()
    {
        mScript.SceneObject.SetActive(Screen.Height >= Screen.Width);
        AdaptBg();
    }

    public void UpdateContent(string text) => UpdateContent(text, 0, 1);

    public void UpdateContent(string content, int cur, int total)
    {
        if (total == 0)
        {
            return;
        }

        var value = (float)cur / total;
        mScript.loadingSlider.Value = value;
        mScript.loadingValue.Value = $"{(int)(value * 100)}%";
        mScript.desText.Value = content;
    }

    /// <summary>
    /// Makes the background cover the screen, keeping its proportions, and places it where its own anchors put it in
    /// the screen's parent, keeping its depth.
    /// </summary>
    private void AdaptBg()
    {
        var (area, picture, bg) = (mScript.rect.Size, mScript.bg.Size, mScript.bg);
        if (area.Y <= 0 || picture.X <= 0 || picture.Y <= 0)
        {
            return;
        }

        bg.SizeDelta = picture * Math.Max(area.X / picture.X, area.Y / picture.Y);
        var place = AnchoredPositionToWorldPosition(
            mScript.rect.Parent as RectTransform,
            bg.AnchorMin,
            bg.AnchorMax,
            bg.Pivot,
            bg.AnchoredPosition
        );
        bg.Position = place with { Z = bg.Position.Z };
    }

    private static Vector3 AnchoredPositionToWorldPosition(
        RectTransform? parent,
        Vector2 anchorMin,
        Vector2 anchorMax,
        Vector2 pivot,
        Vector2 anchoredPosition
    )
    {
        if (parent is null)
        {
            return Vector3.Zero;
        }

        var size = parent.Size;
        var point = Vector2.Scale(size, anchorMin);
        point += Vector2.Scale(Vector2.Scale(size, anchorMax) - point, pivot);
        point += anchoredPosition - Vector2.Scale(size, parent.Pivot);
        return parent.TransformPoint(point);
    }
}
