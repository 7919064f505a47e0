namespace Kelm.Engine.Raylib;

/// <summary>The GPU's copy of an engine resource. One that is dropped undisposed is freed at a later frame.</summary>
internal abstract class GpuObject(GlBackend backend) : IDisposable
{
    private int mRetired;

    ~GpuObject() => Retire();

    public GlBackend Backend { get; } = backend;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Retire();
    }

    /// <summary>Runs on the thread that owns the context.</summary>
    public abstract void Free();

    /// <summary>
    /// Frees the copy once, however often it is let go: both its resource and the backend's sweep of idle copies may
    /// dispose it, and the driver hands a freed name out again, so a second free would take another resource's copy.
    /// </summary>
    private void Retire()
    {
        if (Interlocked.Exchange(ref mRetired, 1) == 0)
        {
            Backend.Retire(this);
        }
    }
}
