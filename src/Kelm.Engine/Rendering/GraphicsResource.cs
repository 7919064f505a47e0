namespace Kelm.Engine;

/// <summary>An object of which the backend may keep a copy on the GPU.</summary>
public abstract class GraphicsResource : EngineObject
{
    /// <summary>The backend's copy; it is disposed when the object is destroyed.</summary>
    [Transient]
    public IDisposable? BackendData { get; set; }

    public override void Destroy()
    {
        base.Destroy();
        BackendData?.Dispose();
        BackendData = null;
    }
}
