namespace Kelm.Game;

/// <summary>The base of a single instance that is a component, and that outlives scenes.</summary>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>, new()
{
    private static T? m_instance;

    public static T instance =>
        m_instance = m_instance.OrNull()
            ?? Scene.FindAll<T>().FirstOrDefault()
            ?? new SceneObject(typeof(T).Name, Scene.Find("Boot")?.Transform).AddComponent<T>();

    /// <summary>Calling this on <see cref="instance"/> creates it early.</summary>
    public void Startup() { }

    public virtual void Init() { }

    public virtual void Dispose() { }

    public void DestroySelf()
    {
        Dispose();
        m_instance = null;
        SceneObject.Destroy();
    }

    protected override void OnCreated()
    {
        m_instance = m_instance.OrNull() ?? (T)this;
        SceneObject.SurvivesSceneLoad = true;
        Init();
    }
}
