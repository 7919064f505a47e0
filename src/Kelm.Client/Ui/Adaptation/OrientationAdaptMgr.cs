using System.Collections;

namespace Kelm.Game;

/// <summary>Turns the screen, waits until it has turned, has the UI adapted again and then calls back.</summary>
public sealed class OrientationAdaptMgr : Singleton<OrientationAdaptMgr>
{
    private CanvasScaler? mCanvasScaler;
    private Action? mCallBack;
    private Vector2 mPortraitResolution;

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

        (OrientationType, mPortraitResolution) = (EScreenOrientationType.Portrait, mCanvasScaler.ReferenceResolution);
    }

    public void Release()
    {
        if (mCanvasScaler is null)
        {
            return;
        }

        SetOrientation(EScreenOrientationType.Portrait);
        (OrientationType, mCanvasScaler, mCallBack) = (EScreenOrientationType.None, null, null);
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
        mCanvasScaler?.ReferenceResolution = isPortrait
            ? mPortraitResolution
            : new(mPortraitResolution.Y, mPortraitResolution.X);
        OrientationType = orientationType;
        mCallBack += callBack;
        Main.Instance.StartRoutine(CheckChangeOrientationFinish());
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
