/*
 * Builds its few controls in code, because no template can be loaded yet. The constructor creates
 * everything with the button hidden; ShowProgress and Offer then only change texts, and write to
 * separate labels, so progress lines do not erase an offer. Once offered, the button stays
 * visible.
 */
namespace Kelm.Game;

/// <summary>The bare screen shown while the expansion file is missing, and with it every template and picture.</summary>
internal sealed class ExpansionNotice
{
    private const int LabelSize = 40;
    private const int ButtonTextSize = 32;

    private readonly Text mProgress;
    private readonly Text mMessage;
    private readonly Button mButton;
    private readonly Text mButtonText;

    public ExpansionNotice(Transform owner)
    {
        var root = UiSystem.CreateRoot(owner).Transform;
        mProgress = AddText(root.AddRect("progress"), LabelSize, Alignment.TopLeft);
        mProgress.RectTransform.SetOffsets(new(40, 40), new(-40, -40));
        // The message is 100 high and starts at height 200, just above the button, which reaches
        // from 100 to 200.
        mMessage = AddText(AddInCorner(root, "message", new(0, 200), new(1000, 100)), LabelSize, Alignment.Left);

        var button = AddInCorner(root, "button", new(-200, 100), new(300, 100));
        button.SceneObject.AddComponent<Panel>().Color = Color.FromRgb(0x35467F);
        mButton = button.SceneObject.AddComponent<Button>();
        mButtonText = AddText(button.AddRect("label"), ButtonTextSize, Alignment.Center);
        button.SceneObject.SetActive(false);
    }

    public void ShowProgress(string text) => mProgress.Value = text;

    public void Offer(string message, string buttonText, Action action)
    {
        (mMessage.Value, mButtonText.Value) = (message, buttonText);
        mButton.SceneObject.SetActive(true);
        // Offers replace each other: without this, a press would also run the actions of earlier
        // offers.
        mButton.Clicked.Clear();
        mButton.Clicked.Add(action);
    }

    private static RectTransform AddInCorner(Transform root, string name, Vector2 position, Vector2 size)
    {
        var rect = root.AddRect(name);
        // Anchors and pivot share the bottom right corner, so a position is the distance between
        // the two corners. The button at x -200 with width 300 spans -500 to -200 from the right
        // edge.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new(1, 0);
        (rect.AnchoredPosition, rect.SizeDelta) = (position, size);
        return rect;
    }

    private static Text AddText(RectTransform rect, int size, Alignment alignment)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        (text.FontSize, text.Alignment, text.Wrap) = (size, alignment, true);
        return text;
    }
}
