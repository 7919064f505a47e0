/*
 * Shows the matching strip with its effect and count, and lets the player drag it.
 * OnUpdateMatchingState runs at each matching event, and mMatchingEffect carries over between
 * calls to tell whether the effect is already in place.
 */
namespace Kelm.Game;

// The strip that floats over every page while a match is being looked for.
public sealed partial class ViewMainInterface
{
    private const int MatchingStripLayer = 5;
    private const int MostPlayersWaiting = 5;

    private UIEffect? mMatchingEffect;

    private void OnUpdateMatchingState(bool isMatching, int found, int needed)
    {
        UIUtils.SetActive(mScript.rectMatchState, isMatching);
        if (!isMatching)
        {
            ReleaseMatchingEffect();
            return;
        }
        // Later updates of the same search reuse the effect and change only the count. If no
        // effect was had, the next update asks again.
        if (mMatchingEffect is null)
        {
            mMatchingEffect = GetUIEffect(EUIEffectType.MatchingEffect);
            mMatchingEffect?.AttachTo(mScript.rectMatchState);
            RaiseMatchingStrip();
        }
        if (found > MostPlayersWaiting)
        {
            SLogger.WarningFormat("Cur Matcher Count = {0}", found);
        }

        mScript.textMatchLineNum.Value = $"<color={mScript.textMatcherCount}>{found}</color> / {needed}";
    }

    private void OnDragRectMatchState(PointerEvent pointer)
    {
        if (!IsShowing())
        {
            return;
        }

        // The drag comes in screen pixels and is scaled to the view's units: at a view width of
        // 1080 on a screen of 2160, 20 pixels move the strip by 10.
        mScript.rectMatchState.AnchoredPosition += pointer.Delta * (mScript.Rect.Rect.Width / Screen.Width);
        UIUtils.RestrictInScreen(mScript.rectMatchState, mScript.rectWnd, mScript.Rect.Rect);
    }

    /// <summary>Only a strip with its effect sorts by itself; without one it stays with the bar around it.</summary>
    private void RaiseMatchingStrip()
    {
        if (mMatchingEffect is not null)
        {
            SetChildLayer(mScript.rectMatchState.SceneObject, MatchingStripLayer);
        }
    }

    private void ReleaseMatchingEffect()
    {
        mMatchingEffect?.Release();
        mMatchingEffect = null;
    }
}
