using Kelm.Engine.Raylib;

namespace Kelm.Engine.Tests;

/// <summary>
/// What the window's backend decides of a picture's copy on the GPU: which levels it holds for what each scene's drawings
/// read, and when it is made again on the pool rather than decoded on the drawing thread. Its driver only names copies.
/// </summary>
public sealed class GlBackendTests : IDisposable
{
    private const string Lobby = "the backend's lobby";
    private const string Battle = "the backend's battle";

    private readonly HeadlessHost mHost = new();
    private readonly string mScene = DrawingRecord.Scene;
    private readonly GlBackend mGpu = new("copies", new NamingDriver());

    // Open unless a case holds the pool's making of the picture back.
    private readonly ManualResetEventSlim mDecodes = new(true);
    private readonly Texture mPicture;

    public GlBackendTests() => mPicture = new(256, 256, Decode) { Mipmaps = true, Drawings = new() };

    public void Dispose()
    {
        mDecodes.Set();
        mPicture.Destroy();
        DrawingRecord.Scene = mScene;
        mHost.Dispose();
    }

    private GpuTexture Copy => Assert.IsType<GpuTexture>(mPicture.BackendData);

    [Fact]
    public void A_copy_holds_what_each_scene_s_drawings_read_and_is_made_again_for_it_on_the_pool()
    {
        // The lobby shows the picture as icons, at an eighth of its size.
        Enter(Lobby);
        Assert.Equal(3, Frame(texelsPerPixel: 8)?.LeftOut);
        Stand(8);
        // A battle's banner shows it larger than it is, for a moment, and its drawings go on from the whole copy.
        Enter(Battle);
        Assert.Equal(0, Frame(1)?.LeftOut);
        Stand(1);

        // The lobby again draws on from the whole copy; what its drawings read is what they leave unread, not the copy.
        Enter(Lobby);
        Assert.Equal(0, Frame(8)?.LeftOut);
        Assert.Equal(3, mPicture.Drawings?.LevelsLeftUnreadHere);
        mDecodes.Reset();
        Stand(8);
        Assert.True(mPicture.IsPreparedAhead, "not made again as the lobby stood");
        Assert.Equal(0, Copy.LeftOut);
        mDecodes.Set();
        UntilSent();
        Assert.Equal(3, Copy.LeftOut);

        // The battle again reads every level: made again whole as it comes, so that its first drawing does not decode it.
        var decoded = mGpu.DecodedAgain;
        Enter(Battle);
        Assert.True(mPicture.IsPreparedAhead, "not made again as the battle came");
        Assert.Equal(0, Frame(1)?.LeftOut);
        Assert.Equal(decoded, mGpu.DecodedAgain);
        Assert.False(Copy.IsDecodedHere);
    }

    [Fact]
    public void A_copy_that_a_scene_drew_as_it_came_before_outlasts_the_loading_page_that_did_not_draw_it()
    {
        Enter(Lobby);
        Frame(8);
        Stand(8);
        Enter(Battle);
        Frame(8);
        Stand(8);
        Enter(Lobby);
        Frame(8);
        Stand(8);
        var lobbys = Copy;

        // A battle's loading page, which draws none of the lobby's pictures, stands for longer than a scene takes to.
        DrawingRecord.Scene = Battle;
        Undrawn(seconds: 3);
        mGpu.SceneChanged();
        Assert.Same(lobbys, Frame(8));

        // Its result pages draw none either; the lobby after it has not drawn the picture by the time it stands.
        Undrawn(seconds: 3);
        Enter(Lobby);
        Assert.NotNull(mPicture.BackendData);
        Stand(texelsPerPixel: null);
        Assert.Null(mPicture.BackendData);
    }

    [Fact]
    public void A_copy_drawn_larger_while_it_is_made_again_coarser_takes_what_the_one_before_kept()
    {
        DrawnAtAQuarterThenFromItsFourthLevel();
        var decoded = mGpu.DecodedAgain;

        // The lobby reads from the second level, and is made so on the pool; its first drawing comes before that is done.
        mDecodes.Reset();
        Enter(Lobby);
        Assert.Equal(1, Frame(4)?.LeftOut);
        Assert.Equal(decoded, mGpu.DecodedAgain);
        Assert.False(Copy.IsDecodedHere);

        mDecodes.Set();
        UntilSent();
        Assert.Equal(2, Copy.LeftOut);
    }

    [Fact]
    public void What_was_made_again_and_taken_by_a_drawing_does_not_take_the_next_making()
    {
        DrawnAtAQuarterThenFromItsFourthLevel();
        // What the battle's copy kept beside it has gone.
        Stand(8);
        Assert.False(Copy.HasSpare);

        // Made again from the second level as the lobby comes, not yet done when its first drawings of the picture come.
        mDecodes.Reset();
        Enter(Lobby);
        for (var frame = 0; frame < 7; frame++)
        {
            Frame();
        }
        // Done in the frame before the lobby stands, and taken by its drawing there, which needs more of it.
        mDecodes.Set();
        Assert.Equal(1, mGpu.Bind(mPicture, measuredOnScreen: true).LeftOut);

        // As the lobby stands, the copy is made again from its second level, which the frame start must not wait for.
        mDecodes.Reset();
        Frame();
        Assert.True(mPicture.IsPreparedAhead, "the making again as the lobby stood was taken");
        Assert.Equal(1, Copy.LeftOut);
        // What the drawing took waits to be let go once, however many frames the next making lasts.
        var waiting = mGpu.WaitingToBeDrawn;
        for (var frame = 0; frame < 10; frame++)
        {
            mGpu.KeepCopies();
        }
        Assert.Equal(waiting, mGpu.WaitingToBeDrawn);
        mDecodes.Set();
        UntilSent();
        Assert.Equal(2, Copy.LeftOut);
    }

    /// <summary>
    /// The lobby draws the picture at a quarter of its size, then a battle, once the lobby's copy has gone, at an eighth,
    /// from a copy of its own that keeps its second and third levels beside it for a moment.
    /// </summary>
    private void DrawnAtAQuarterThenFromItsFourthLevel()
    {
        Enter(Lobby);
        Frame(4);
        Stand(4);
        Enter(Battle);
        Stand(texelsPerPixel: null);
        Assert.Null(mPicture.BackendData);
        Assert.Equal(3, Frame(8)?.LeftOut);
        Assert.True(Copy.HasSpare);
    }

    private void Enter(string scene)
    {
        DrawingRecord.Scene = scene;
        mGpu.SceneChanged();
    }

    /// <summary>
    /// A frame a quarter of a second after the one before, which draws the picture, if at all, with as many of its texels
    /// to a device pixel; the copy that the drawing read.
    /// </summary>
    private GpuTexture? Frame(float? texelsPerPixel = null)
    {
        mHost.Step(0.25);
        mGpu.KeepCopies();
        if (texelsPerPixel is not { } texels)
        {
            return null;
        }
        mPicture.DrawnOnScreen(texels);
        return mGpu.Bind(mPicture, measuredOnScreen: true);
    }

    private void Undrawn(float seconds)
    {
        for (var frame = 0; frame < seconds * 4; frame++)
        {
            Frame();
        }
    }

    /// <summary>The frames until the scene has stood, two seconds after it came.</summary>
    private void Stand(float? texelsPerPixel)
    {
        for (var frame = 0; frame < 8; frame++)
        {
            Frame(texelsPerPixel);
        }
    }

    /// <summary>Starts frames, with no time passing, until what the pool made again of the picture has been taken.</summary>
    private void UntilSent() =>
        Assert.True(
            Poll.Until(
                () =>
                {
                    mGpu.KeepCopies();
                    return !mPicture.IsPreparedAhead;
                },
                TimeSpan.FromSeconds(30)
            ),
            "what was made again never reached the copy"
        );

    private void Decode(Span<byte> pixels)
    {
        mDecodes.Wait(TimeSpan.FromSeconds(10));
        pixels.Fill(200);
    }

    /// <summary>Gives each copy a name of its own, and holds nothing.</summary>
    private sealed class NamingDriver : ITextureDriver
    {
        private uint mLoaded;

        public uint Load(nint levels, int width, int height, int mipmaps, bool repeat) => ++mLoaded;

        public void Unload(uint id) { }
    }
}
