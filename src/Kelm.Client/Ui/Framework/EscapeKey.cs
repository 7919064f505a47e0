namespace Kelm.Game;

/// <summary>
/// Esc on a desktop: a tap on the close or back button of the screen on top. It passes the ordinary hit test, so a
/// button under a pop-up, a mask or the tutorial's finger stays out of reach.
/// </summary>
internal sealed class EscapeKey : Behaviour
{
    // The profile editor's close button keeps the name its binding has always had.
    private static readonly string[] ButtonNames = ["btnClose", "btnBack", "btnColse"];

    // Clear of the mouse, of the battle keys' fingers and of the ids under which the game drags the camera.
    private readonly KeyFinger mFinger = new(104);

    protected override void OnLateUpdate()
    {
        if (Input.IsTyping || !Input.WasKeyPressed(Key.Escape))
        {
            return;
        }

        var views = UIMgr.Instance.Views;
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].IsShowing() && views[i].GetRect() is { } root && FindReachable(root) is { } button)
            {
                mFinger.Tap(button);
                return;
            }
        }
    }

    // A template may hold several of these, such as an item's own close button, and only one need be in reach.
    private static SceneObject? FindReachable(Transform node)
    {
        var isButton = Array.IndexOf(ButtonNames, node.Name) >= 0;
        if (isButton && KeyFinger.Reaches(node.SceneObject, KeyFinger.CentreOf(node.SceneObject)))
        {
            return node.SceneObject;
        }

        foreach (var child in node.Children)
        {
            if (FindReachable(child) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
