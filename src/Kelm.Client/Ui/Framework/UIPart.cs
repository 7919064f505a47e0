namespace Kelm.Game;

/// <summary>What screens and items share: listeners and sprites that are given back when the template is.</summary>
public abstract class UIPart
{
    private readonly Dictionary<Image, string> mSpritePaths = [];
    private Action? mUndo;

    public abstract T? GetResource<T>(string? resource)
        where T : class;

    public abstract void ReleaseResource(string? resource);

    /// <summary>Shows the sprite of a path, or none, and gives back the one that the image showed before.</summary>
    public void SetSprite(Image image, string? path)
    {
        var previous = mSpritePaths.GetValueOrDefault(image);
        if (previous == path && path is not null)
        {
            return;
        }

        image.Sprite = string.IsNullOrEmpty(path) ? null : GetResource<Sprite>(path);
        mSpritePaths.Remove(image);
        if (!string.IsNullOrEmpty(path))
        {
            mSpritePaths[image] = path;
        }

        if (previous is not null)
        {
            ReleaseResource(previous);
        }
    }

    protected void Listen(Button button, Action onClick)
    {
        button.Clicked.Add(onClick);
        AtRelease(() => button.Clicked.Remove(onClick));
    }

    protected void Listen<T>(Signal<T> signal, Action<T> listener)
    {
        signal.Add(listener);
        AtRelease(() => signal.Remove(listener));
    }

    /// <summary>Hears a bus event for as long as the template is held.</summary>
    protected void Listen(EEventType type, CoreEventHandler handler)
    {
        EventMgr.Instance.Register(type, handler);
        AtRelease(() => EventMgr.Instance.Unregister(type, handler));
    }

    /// <summary>The object's pointer callbacks, all of which are dropped with the template.</summary>
    protected EventMonitor Monitor(SceneObject target)
    {
        var monitor = EventMonitor.Get(target);
        AtRelease(monitor.Clear);
        return monitor;
    }

    /// <summary>Runs once, just before the template goes back to its pool.</summary>
    protected void AtRelease(Action undo) => mUndo += undo;

    private protected void ReleaseOwned()
    {
        var undo = mUndo;
        mUndo = null;
        EngineLog.Guard(undo);
        while (mSpritePaths.Count > 0)
        {
            SetSprite(mSpritePaths.Keys.First(), null);
        }
    }
}
