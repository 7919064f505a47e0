using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Empties the batches of drawing that the software renderer keeps. It records what it is handed between two flushes
/// (a frame, or a pass into a picture) into a batch of its own, rasterizes the batch on its own threads, and records the
/// next into the first batch that is done; a batch keeps what it was given, its commands in blocks of 64 KB and a hold on
/// every texture that it read, until it is recorded into again. A battle hands it several passes a frame, so the batches
/// that its busiest frames filled stay full in the lobby, whose drawing needs only the first one or two: 7-20 MB of
/// commands at 1920 by 1080, and textures that the battle had let go, such as its glyph atlas of 16 MB.
/// </summary>
internal sealed unsafe class RecordedFrames : IDisposable
{
    /// <summary>
    /// As many batches as the renderer makes at most. Its batches are numbered in the order it made them, and a battle's
    /// busiest moments, such as its first frames, make more than it keeps busy at once: sixteen clears left the batches
    /// past the seventeenth full, and in them 4-21 MB of textures that the game had deleted, the battle's glyph atlas
    /// among them. A clear that finds every batch busy waits for the first, as the frame's own swap would.
    /// </summary>
    private const int Batches = 64;

    private static readonly delegate* unmanaged[Cdecl]<void> mFlush = FindFlush();

    /// <summary>What the clears go into, so that they need not wait for the window's own; of this window's context.</summary>
    private RenderTexture2D mPixel;

    /// <summary>
    /// Flushes what has been drawn, then clears a picture of one pixel as many times, each flushed, one straight after the
    /// other. The batches are rasterized in turn, so each clear waits behind the drawing and finds the batches before it
    /// still busy: it takes the next, which is emptied as it is taken. Called once a whole frame has been drawn, before
    /// its swap, so that the frame keeps the renderer busy the longest and what the clears wait for is what the swap waits
    /// for; leaves the window's frame buffer bound.
    /// </summary>
    public void Empty()
    {
        if (mFlush == null)
        {
            return;
        }
        if (mPixel.Id == 0)
        {
            mPixel = Raylib_cs.Raylib.LoadRenderTexture(1, 1);
        }
        mFlush();
        Rlgl.EnableFramebuffer(mPixel.Id);
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        // Before the clears, so that their batches hold none of the frame's textures.
        LetTexturesGo();
        for (var batch = 0; batch < Batches; batch++)
        {
            Rlgl.ClearScreenBuffers();
            mFlush();
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Draws one triangle of no size with Raylib's own program and its white picture, so that the renderer no longer
    /// holds the textures that the frame's last draw read: every batch it starts, one with nothing but a clear too, takes
    /// a hold on each texture bound to its last draw, and the clears' batches, which the lobby's drawing does not reach
    /// again, would keep them past the game's deleting them, such as an atlas of the scene before.
    /// </summary>
    private static void LetTexturesGo()
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var corner = 0; corner < 3; corner++)
        {
            Rlgl.Vertex2f(0, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (mPixel.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(mPixel);
            mPixel = default;
        }
    }

    private static delegate* unmanaged[Cdecl]<void> FindFlush() =>
        OperatingSystem.IsLinux()
        && NativeLibrary.TryLoad("libGL.so.1", out var library)
        && NativeLibrary.TryGetExport(library, "glFlush", out var flush)
            ? (delegate* unmanaged[Cdecl]<void>)flush
            : null;
}
