/*
 * Passes the engine's callbacks on to Game: start, frame updates, pause, resume and quit.
 * OnCreated sets Instance, and OnFirstFrame hooks the application events before it runs Game's
 * Init. Reading Instance before OnCreated throws.
 */
namespace Kelm.Game;

/// <summary>The one object that the engine calls; it lives for the whole run and hosts the start-up routines.</summary>
public sealed class Main : Behaviour
{
    public static Main Instance
    {
        get => field ?? throw new InvalidOperationException("The start scene has not been created.");
        private set;
    }

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SurvivesSceneLoad = true;
    }

    protected override void OnFirstFrame()
    {
        Application.PauseChanged += OnPauseChanged;
        Application.Quitting += Game.Instance.Release;
        Game.Instance.Init();
    }

    protected override void OnUpdate()
    {
        Game.Instance.Update();
        // CountedSeconds stands first so that it runs in each frame, whether the counter is shown
        // or not; a null result skips the counter for that frame.
        if (LoadingPace.CountedSeconds(Time.UnscaledDelta) is { } seconds && FPS.Instance.IsShowFPS)
        {
            FPS.Instance.Update(seconds);
        }
    }

    protected override void OnLateUpdate() => Game.Instance.LateUpdate();

    private static void OnPauseChanged(bool isPaused)
    {
        if (isPaused)
        {
            Game.Instance.PauseGame();
        }
        else
        {
            Game.Instance.ResumeGame();
        }
    }
}
