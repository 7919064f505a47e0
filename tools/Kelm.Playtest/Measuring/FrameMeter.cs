/*
 * Measures single frames by taking the place of the current graphics backend and passing its work
 * on. Step plays a frame; Start opens the CPU and allocation counts when it begins, Submit adds up
 * draws and takes its own time out, and Stop closes the counts at the frame's end. Dispose undoes
 * the hooks and puts the former backend back.
 */
using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>Measures frames. It stands before the graphics backend, to count what is drawn and leave out the time of that.</summary>
internal sealed class FrameMeter : IGraphicsBackend, IDisposable
{
    private readonly GameDriver mGame;
    /// <summary>
    /// Runs before the constructor's body, so it holds the former backend and not this meter.
    /// </summary>
    private readonly IGraphicsBackend mBackend = Graphics.Backend;
    private double mCpuMs;
    private long mBytes;
    private int mDrawCalls;
    private int mTriangles;

    public FrameMeter(GameDriver game)
    {
        mGame = game;
        Graphics.Backend = this;
        FrameLoop.Subscribe(FramePhase.Begin, Start);
        game.FrameEnded += Stop;
    }

    public string Name => mBackend.Name;
    public (int Width, int Height) ScreenPixels => mBackend.ScreenPixels;

    public Func<Action<Span<byte>>, object>? PreparerFor(Texture texture) => mBackend.PreparerFor(texture);

    public void SceneChanged() => mBackend.SceneChanged();

    public void WorldLeft() => mBackend.WorldLeft();

    /// <summary>Plays and draws one frame.</summary>
    public FrameCost Step()
    {
        var start = Stopwatch.GetTimestamp();
        mGame.Step();
        return new(mCpuMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds, mBytes, mDrawCalls, mTriangles);
    }

    public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands)
    {
        var start = ThreadClock.Milliseconds;
        foreach (ref readonly var command in commands)
        {
            mDrawCalls += command.DrawCalls;
            // Two draws of 36 indices count as 24 triangles.
            mTriangles += command.DrawCalls * command.IndexCount / 3;
        }
        mBackend.Submit(pass, commands);
        // Begun at 100, submitting from 104 to 107 and stopped at 110, a frame costs 7 ms.
        mCpuMs -= ThreadClock.Milliseconds - start;
    }

    public Texture ReadPixels(RenderTarget? target) => mBackend.ReadPixels(target);

    public void Dispose()
    {
        mGame.FrameEnded -= Stop;
        FrameLoop.Unsubscribe(FramePhase.Begin, Start);
        Graphics.Backend = mBackend;
    }

    /// <summary>
    /// Negative readings here become differences once Stop adds its own; both counters are per
    /// thread, so both must run on the same one.
    /// </summary>
    private void Start() =>
        (mCpuMs, mBytes, mDrawCalls, mTriangles) = (
            -ThreadClock.Milliseconds,
            -GC.GetAllocatedBytesForCurrentThread(),
            0,
            0
        );

    private void Stop()
    {
        mCpuMs += ThreadClock.Milliseconds;
        mBytes += GC.GetAllocatedBytesForCurrentThread();
    }
}
