namespace Kelm.Game;

/// <summary>Holds closed screens for a few seconds, so that one that opens again keeps its template.</summary>
public sealed class WastedViewPool
{
    private const ulong mStayTime = 3;
    private const int TickSecond = 1;

    private readonly OrderedDictionary<ViewBase, ulong> mWasteView = [];
    private Tween? mSequence;

    private static ulong Now => (ulong)Utils.GetUnixTimeStamp();

    public void Init() =>
        mSequence = Tweens.Sequence().AppendInterval(TickSecond).AppendCallback(ReleaseByTick).SetLoops(-1);

    public void Release()
    {
        mSequence?.Kill();
        mSequence = null;
        ReleaseAllView();
    }

    public void Recycle(ViewBase view)
    {
        Delete(view);
        view.SetActive(false);
        mWasteView.Add(view, Now);
    }

    public void Delete(ViewBase view) => mWasteView.Remove(view);

    public bool ContainsViewBase(ViewBase view) => mWasteView.ContainsKey(view);

    public void ReleaseTargetView(ViewBase view)
    {
        if (!mWasteView.Remove(view))
        {
            return;
        }

        view.Release();
        // A close that was still under way ends during the release, and hands the screen in once more.
        Delete(view);
    }

    public void ReleaseAllView()
    {
        while (mWasteView.Count > 0)
        {
            ReleaseTargetView(mWasteView.GetAt(0).Key);
        }
    }

    // Once a second for as long as the game runs: nothing is made unless a screen is due. The due ones are taken first,
    // as a release may hand a screen in again.
    private void ReleaseByTick()
    {
        List<ViewBase>? due = null;
        foreach (var (view, closedAt) in mWasteView)
        {
            if (Now - closedAt >= mStayTime)
            {
                (due ??= []).Add(view);
            }
        }
        due?.ForEach(ReleaseTargetView);
    }
}
