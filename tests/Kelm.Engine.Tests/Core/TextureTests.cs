/*
 * Checks how long a texture holds on to memory, both its decoded pixels and what was prepared
 * ahead of drawing. Counters, a weak reference and disposable objects show when something is
 * decoded, collected, disposed or dropped. The last test uses events to hold one making half done,
 * so that textures are destroyed with their work finished, under way and not begun.
 */
using System.Runtime.CompilerServices;

namespace Kelm.Engine.Tests;

// What is made ahead in turn is counted for the whole process: tests that make pictures so take turns themselves.
[Collection(nameof(MadeAhead))]
public sealed class TextureTests
{
    [Fact]
    public void A_picture_of_a_file_is_decoded_when_read_and_again_once_let_go_unless_it_was_changed()
    {
        var decodes = 0;
        var texture = new Texture(2, 1, pixels =>
        {
            decodes++;
            new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }.CopyTo(pixels);
        });
        var copy = new byte[8];
        // Decodes for the copy and keeps nothing, so the Pixels read below decodes a second time
        // and GetPixel, after the release, a third.
        texture.CopyPixels(copy);
        Assert.Equal(5, copy[4]);

        Assert.Equal(5, texture.Pixels[4]);
        texture.ReleasePixels();
        Assert.Equal(5, texture.GetPixel(1, 0).R);
        Assert.Equal(3, decodes);

        texture.Pixels[4] = 9;
        // Changed pixels cannot be had from the decoder again, so the release leaves them and the
        // count stays at 3.
        texture.MarkChanged();
        texture.ReleasePixels();
        texture.CopyPixels(copy);
        Assert.Equal((9, 9, 3), (texture.Pixels[4], copy[4], decodes));
    }

    [Fact]
    public void A_destroyed_texture_that_is_still_named_lets_its_pixels_go()
    {
        var texture = new Texture(256, 256);
        var pixels = Watch(texture);

        texture.Destroy();
        GC.Collect();
        Assert.False(pixels.IsAlive);
        // Asking again still gives a buffer of full size, though not the one collected.
        Assert.Equal(256 * 256 * 4, texture.Pixels.Length);
    }

    [Fact]
    public void What_was_made_ahead_for_a_picture_destroyed_before_it_was_drawn_is_let_go_once_made()
    {
        var (made, late, unmade) = (new Made(), new Made(), new Made());
        var (begun, making, dropped) = (new ManualResetEventSlim(), new ManualResetEventSlim(), 0);
        var ready = new Texture(1, 1, _ => { });
        var pending = new Texture(1, 1, _ => { });
        var waiting = new Texture(1, 1, _ => { });
        var first = MadeAhead.Start(() => made, 1, takesTurn: false);
        Poll.Until(() => first.IsCompleted, TimeSpan.FromSeconds(30));
        ready.PrepareAhead(first);
        pending.PrepareAhead(
            MadeAhead.Start(
                () =>
                {
                    begun.Set();
                    making.Wait(TestContext.Current.CancellationToken);
                    return late;
                },
                1,
                takesTurn: false
            )
        );
        // Its turn comes only once what the one before it holds has been handed over.
        var before = MadeAhead.Start(() => new Made(), MadeAhead.TurnBytes, takesTurn: true);
        // Cannot start while the making before it holds a whole TurnBytes; the last argument
        // counts its being dropped.
        waiting.PrepareAhead(MadeAhead.Start(() => unmade, MadeAhead.TurnBytes, true, () => dropped++));

        try
        {
            // Destroyed while it is being made, not before it began.
            Assert.True(begun.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
            ready.Destroy();
            pending.Destroy();
            waiting.Destroy();
            // What is finished is disposed at once; what is still being made can only be disposed
            // when it is done.
            Assert.Equal((true, false), (made.IsDisposed, late.IsDisposed));

            making.Set();
            Assert.True(Poll.Until(() => late.IsDisposed, TimeSpan.FromSeconds(30)));
            Assert.Null(pending.TakePrepared());
        }
        finally
        {
            // Frees the turn even if an assertion failed, since turns are counted for the whole
            // process.
            before.Discard();
        }
        // Never made, and what it was to be made from given back.
        Assert.Equal((false, 1), (unmade.IsDisposed, dropped));
    }

    /// <summary>
    /// Kept out of line so that no reference to the pixels lingers in the test's own frame and
    /// keeps them alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Watch(Texture texture) => new(texture.Pixels);

    private sealed class Made : IDisposable
    {
        public bool IsDisposed { get; private set; }

        public void Dispose() => IsDisposed = true;
    }
}
