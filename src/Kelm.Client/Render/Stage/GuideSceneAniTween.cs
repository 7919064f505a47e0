namespace Kelm.Game;

/// <summary>A part of the tutorial's scene that stays hidden until the camera reveals it.</summary>
public sealed class GuideSceneAniTween : Behaviour
{
    public SceneObject? SceneObj;
    public List<Renderer> SceneBgArray = [];

    public static GuideSceneAniTween? Instance
    {
        get => field.OrNull();
        private set;
    }

    public void BeginAni(Action<Renderer, float>? animate, float time)
    {
        SceneObj?.SetActive(true);
        foreach (var background in SceneBgArray)
        {
            animate?.Invoke(background, time);
        }
    }

    protected override void OnCreated()
    {
        Instance = this;
        SceneObj?.SetActive(false);
    }
}
