namespace Kelm.Engine.Raylib;

/// <summary>The GPU's copy of an engine resource. One that is dropped undisposed is freed at a later frame.</summary>
internal abstract class GpuObject(GlBackend backend) : IDisposable
{
    ~GpuObject() => Backend.Retire(this);

    public GlBackend Backend { get; } = backend;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Backend.Retire(this);
    }

    /// <summary>Runs on the thread that owns the context.</summary>
    public abstract void Free();
}
