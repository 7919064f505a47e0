using System.Collections;

namespace Kelm.Game;

/// <summary>Turns the screen, waits until it has turned, has the UI adapted again and then calls back.</summary>
/// <remarks>
/// The canvas takes the turned reference resolution in the frame in which the screen turns, not when the turn is asked
/// for: in between, a portrait canvas on a landscape screen would lay out and draw every screen squeezed.
/// </remarks>
public sealed class OrientationAdaptMgr : Singleton<OrientationAdaptMgr>
{
    private CanvasScaler? mCanvasScaler;
    private Action? mCallBack;
    private Vector2 mPortraitResolution;
    private Action? mFitCanvas;

    /// <summary>The orientation asked for last, which the screen may not have reached yet.</summary>
    public EScreenOrientationType OrientationType { get; private set; }

    public void Init()
    {
        var canvas = Main.Instance.Transform.Find("Canvas");
        if (Utils.CheckNull(canvas, "Canvas is null"))
        {
            return;
        }

        mCanvasScaler = canvas.GetComponent<CanvasScaler>();
        if (Utils.CheckNull(mCanvasScaler, "mCanvasScaler is null"))
        {
            return;
        }

        // A restart asked in landscape may find the canvas not yet turned back.
        var found = mCanvasScaler.ReferenceResolution;
        (OrientationType, mPortraitResolution) = (
            EScreenOrientationType.Portrait,
            found.X <= found.Y ? found : new(found.Y, found.X)
        );
        FollowScreen(mCanvasScaler, mPortraitResolution);
    }

    public void Release()
    {
        if (mCanvasScaler is null)
        {
            return;
        }

        SetOrientation(EScreenOrientationType.Portrait);
        (OrientationType, mCanvasScaler, mCallBack) = (EScreenOrientationType.None, null, null);
        // The turn back to portrait that was just asked for still fits the canvas once it comes.
        if (Screen.Height >= Screen.Width)
        {
            StopFollowing();
        }
    }

    public void SetOrientation(EScreenOrientationType orientationType, Action? callBack = null)
    {
        if (orientationType == OrientationType)
        {
            callBack?.Invoke();
            return;
        }

        SLogger.DebugFormat("SetOrientation orientationType:{0}", orientationType);
        if (orientationType is not (EScreenOrientationType.Portrait or EScreenOrientationType.Landscape))
        {
            SLogger.ErrorFormat("不支持设置此屏幕朝向：{0}", orientationType);
            callBack?.Invoke();
            return;
        }

        var isPortrait = orientationType == EScreenOrientationType.Portrait;
        Screen.RequestOrientation(isPortrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape);
        OrientationType = orientationType;
        mCallBack += callBack;
        Main.Instance.StartRoutine(CheckChangeOrientationFinish());
    }

    // Runs at the start of the frame in which the screen has turned, before anything of that frame is laid out again.
    private void FollowScreen(CanvasScaler scaler, Vector2 portrait)
    {
        StopFollowing();
        mFitCanvas = () =>
        {
            scaler.ReferenceResolution = Screen.Height >= Screen.Width ? portrait : new(portrait.Y, portrait.X);
            if (OrientationType == EScreenOrientationType.None)
            {
                StopFollowing();
            }
        };
        Screen.Resized += mFitCanvas;
        mFitCanvas();
    }

    private void StopFollowing()
    {
        Screen.Resized -= mFitCanvas;
        mFitCanvas = null;
    }

    private static bool IsEqual(EScreenOrientationType orientationType) =>
        orientationType switch
        {
            EScreenOrientationType.Portrait => Screen.Height >= Screen.Width,
            EScreenOrientationType.Landscape => Screen.Width >= Screen.Height,
            _ => false,
        };

    private IEnumerator CheckChangeOrientationFinish()
    {
        while (!IsEqual(OrientationType))
        {
            yield return null;
        }

        AdaptMgr.Instance.OnRootRectOrScreenOrientationChange();

        // Taken first, since a callback may ask for the next turn.
        EngineLog.Guard(Interlocked.Exchange(ref mCallBack, null));
    }
}
