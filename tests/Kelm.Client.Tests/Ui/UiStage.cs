using System.Collections;

namespace Kelm.Client.Tests;

/// <summary>
/// The UI on the built content, its managers started as the game starts them after the launcher, with no server and
/// no game state entered. Any logged error fails the test.
/// </summary>
public sealed class UiStage : IDisposable
{
    private readonly DirectoryInfo mProfile = Directory.CreateTempSubdirectory("kelm-ui-");
    private readonly (string, TimeProvider) mOuter = (Application.PersistentDataPath, Utils.Clock);
    private readonly ErrorRecorder mLog = new();
    private readonly List<string> mEngineErrors = [];
    private readonly List<string> mAllowedErrors = [];

    public UiStage()
    {
        (Application.PersistentDataPath, Utils.Clock) = (mProfile.FullName, Host.Clock);
        EngineLog.ErrorLogged += mEngineErrors.Add;
        StartScene.Create();
        Main.Instance.Enabled = false;
        Storage.Instance.Init();
        ResPath.Instance.Init(ResListFileLocation.StreamingAsset);
        RunToEnd(GameMgrMgr.Instance.InitCoreMgr(isRestart: true, null));
        Assert.True(GameMgrMgr.Instance.IsCoreReady);
    }

    public HeadlessHost Host { get; } = new();

    /// <summary>The errors logged so far.</summary>
    public IReadOnlyCollection<string> Errors => mLog.Errors;

    public static ViewBase View(EViewType type) =>
        UIMgr.Instance.GetView(type) ?? throw new KeyNotFoundException($"{type}");

    public static T Script<T>()
        where T : ScriptViewBase =>
        Assert.Single(UIMgr.Instance.Views.Select(view => view.GetRect()?.GetComponent<T>()).OfType<T>());

    /// <summary>Posts an event and lets the screen that it opens load.</summary>
    public void Post(EEventType type)
    {
        EventMgr.Instance.Dispatch(type);
        Settle();
    }

    public void Settle() => Host.RunFrames(5);

    /// <summary>An error that is part of the test's story does not fail it.</summary>
    public void AllowError(string error) => mAllowedErrors.Add(error);

    /// <summary>Clicks where a control is, so that whatever covers it gets the click instead.</summary>
    public void Click(UiComponent control) =>
        Host.Click(control.RectTransform.LocalToScreenPoint(control.RectTransform.Rect.Center));

    public void Dispose()
    {
        GameMgrMgr.Instance.ReleaseCore();
        Storage.Instance.Release();
        Host.Dispose();

        EngineLog.ErrorLogged -= mEngineErrors.Add;
        mLog.Dispose();
        (Application.PersistentDataPath, Utils.Clock) = mOuter;
        mProfile.Delete(recursive: true);
        Assert.Equal("", string.Join('\n', mLog.Errors.Except(mAllowedErrors).Concat(mEngineErrors)));
    }

    private static void RunToEnd(IEnumerator routine)
    {
        var running = new Stack<IEnumerator>([routine]);
        while (running.TryPeek(out var step))
        {
            if (!step.MoveNext())
            {
                running.Pop();
            }
            else if (step.Current is IEnumerator inner)
            {
                running.Push(inner);
            }
        }
    }

    public static byte[]? ReadAndRelease(string path)
    {
        var bytes = ResMgr.Instance.GetAllBytes(path);
        ResMgr.Instance.ReleaseResource(path);
        return bytes;
    }
}
