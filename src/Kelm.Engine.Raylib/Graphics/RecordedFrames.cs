using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Empties the batches of drawing that the software renderer keeps. It records what it is handed between two flushes
/// (a frame, or a pass into a picture) into a batch of its own, rasterizes the batch on its own threads, and records the
/// next into the first batch that is done; a batch keeps what it was given, its commands in blocks of 64 KB and a hold on
/// every texture that it read, until it is recorded into again. A battle hands it several passes a frame, so the batches
/// that its busiest frames filled stay full in the lobby, whose drawing needs only the first one or two: 7-20 MB of
/// commands at 1920 by 1080, and textures that the battle had let go.
/// </summary>
internal static unsafe class RecordedFrames
{
    /// <summary>More batches than a battle's frames keep in flight.</summary>
    private const int Batches = 16;

    private static delegate* unmanaged[Cdecl]<void> mFlush;
    private static bool mLookedUp;

    /// <summary>
    /// Clears the window as many times, each flushed, one straight after the other: each clear finds the batches before
    /// it still busy and takes the next, which is emptied as it is taken. A busy machine, whose clears come slower than
    /// they are rasterized, empties fewer. The frame that follows clears the window again, so none of it shows.
    /// </summary>
    public static void Empty()
    {
        if (!mLookedUp)
        {
            mLookedUp = true;
            if (
                OperatingSystem.IsLinux()
                && NativeLibrary.TryLoad("libGL.so.1", out var library)
                && NativeLibrary.TryGetExport(library, "glFlush", out var flush)
            )
            {
                mFlush = (delegate* unmanaged[Cdecl]<void>)flush;
            }
        }
        if (mFlush == null)
        {
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        for (var batch = 0; batch < Batches; batch++)
        {
            Rlgl.ClearScreenBuffers();
            mFlush();
        }
    }
}
