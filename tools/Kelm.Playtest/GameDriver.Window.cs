using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>The game's window as the display shows it.</summary>
public sealed partial class GameDriver
{
    // The launcher's first picture lights the whole window; a black one, or one drawn at another size, leaves a part dark.
    private const double LitFirstPicture = 0.9;
    private static readonly TimeSpan DisplayLag = TimeSpan.FromSeconds(1);

    // Of a turned window before its first picture in the new shape: the part that the window gained may show anything.
    private const double OldPictureShare = 0.1;

    private WindowSight? mWindowSight;
    private bool mIsWindowNew;
    private bool mIsWindowUnseen;

    /// <summary>A new window shows nothing until it has its first picture, and then shows that.</summary>
    private void WatchNewWindow()
    {
        mWindowSight ??= WindowSight.Open();
        mIsWindowNew = mIsWindowUnseen = mWindowSight is not null;
    }

    private void LookAtNewWindow()
    {
        if (mIsWindowNew && mWindowSight is { } watched)
        {
            var isShown = watched.IsViewable;
            // Once: the failure's own shot runs frames too.
            mIsWindowNew = false;
            mIsWindowUnseen = !isShown;
            Expect(!isShown, "a new window hidden until its first frame is drawn");
        }
        if (!mIsWindowUnseen || mWindowSight is not { IsViewable: true } sight)
        {
            return;
        }
        mIsWindowUnseen = false;
        // The display takes the window library's picture over a connection of its own, which a busy machine may serve
        // after this one; no frame is drawn meanwhile, so the first picture is what it will show.
        var lit = sight.LitShare();
        for (
            var waited = Stopwatch.StartNew();
            lit < LitFirstPicture && waited.Elapsed < DisplayLag;
            lit = sight.LitShare()
        )
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(20));
        }
        if (lit is not { } share)
        {
            Console.Error.WriteLine(
                $"{Seconds, 7:0.00} The display's pixels are not 32 bits each: a new window's first picture goes unread."
            );
            return;
        }
        Expect(
            share >= LitFirstPicture,
            $"a new window showing its first picture as it appears, not {share:P0} of it lit"
        );
    }

    /// <summary>
    /// A window that turns shows nothing of the picture it had in the other shape: the last one stands cut and squeezed
    /// in the turned window until the next is drawn, and the frame of a turn is often a long one.
    /// </summary>
    private void LookAtTurnedWindow(ScreenOrientation before)
    {
        if (Screen.Orientation == before || mIsWindowUnseen || mWindowSight is not { IsViewable: true } sight)
        {
            return;
        }

        var upright = Screen.Orientation == ScreenOrientation.Portrait;
        var waited = Stopwatch.StartNew();
        var lit = sight.LitShare();
        while ((sight.IsUpright != upright || lit > OldPictureShare) && waited.Elapsed < DisplayLag)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(20));
            lit = sight.LitShare();
        }
        Expect(
            sight.IsUpright == upright && lit is not > OldPictureShare,
            $"a turned window showing nothing of the picture it had before the turn, not {lit:P0} of it lit"
        );
    }

    /// <summary>Whether the run has a window on an X display, which <see cref="CloseWindow"/> needs.</summary>
    public bool HasWindowSight => mWindowSight is not null;

    /// <summary>Closes the window as a window manager asks for the player, and expects the game to quit at once.</summary>
    /// <param name="patience">Real seconds, as the player waits.</param>
    public void CloseWindow(double patience = 2)
    {
        var sight = mWindowSight ?? throw Failure("A window on an X display is needed to close it.");
        sight.RequestClose();
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < patience && !Application.IsQuitRequested)
        {
            Step();
        }
        Expect(Application.IsQuitRequested, $"the game to quit within {patience} s of a close of its window");
    }

    private void CloseWindowSight()
    {
        mWindowSight?.Dispose();
        mWindowSight = null;
    }
}
