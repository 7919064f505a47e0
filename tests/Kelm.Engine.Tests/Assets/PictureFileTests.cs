using System.Collections.Concurrent;
using Kelm.Bundles;
using SkiaSharp;

namespace Kelm.Engine.Tests;

[Collection(nameof(MadeAhead))]
public sealed class PictureFileTests : IDisposable
{
    private const string Asset = "/res/p/dot.png";

    // Three by two, top row first, with straight alpha: opaque, half and wholly transparent.
    private static readonly byte[] Pixels =
    [
        255,
        0,
        0,
        255,
        0,
        255,
        0,
        128,
        0,
        0,
        255,
        0,
        10,
        20,
        30,
        255,
        200,
        100,
        50,
        64,
        255,
        255,
        255,
        255,
    ];

    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("kelm-picture-");
    private readonly IGraphicsBackend mBackend = Graphics.Backend;

    public void Dispose()
    {
        Graphics.Backend = mBackend;
        mFolder.Delete(recursive: true);
    }

    [Fact]
    public void A_picture_is_decoded_on_another_thread_as_it_was_read_when_the_backend_prepares_it()
    {
        var path = Path.Combine(mFolder.FullName, "p.ab");
        File.WriteAllBytes(
            path,
            BundleFile.Write([(Asset, PictureFile.Write("", new(0, 0, 3, 2), default, 1, false, Png()))])
        );
        var preparer = new Preparer();
        Graphics.Backend = preparer;
        List<string> errors = [];
        var sink = EngineLog.Sink;
        EngineLog.Sink = (_, line) => errors.Add(line);
        var bundle = Bundle.Open(path);

        var texture = bundle?.LoadAsset<Sprite>(Asset)?.Texture;
        // Read with the picture, so a file that goes after it takes nothing from its first frame.
        File.Delete(path);
        // A wait for a decode that has not started yet may run it on the waiting thread; here it has to be the pool's.
        Assert.True(
            preparer.Done.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken),
            "The picture was never decoded ahead"
        );
        var prepared = texture?.TakePrepared();

        EngineLog.Sink = sink;
        bundle?.Close(destroyLoaded: true);
        Assert.Empty(errors);
        Assert.Equal(Pixels, Assert.IsType<byte[]>(prepared));
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparer.Thread);
        Assert.Null(texture?.TakePrepared());
    }

    [Fact]
    public void A_picture_decoded_ahead_holds_none_of_its_files_bytes_once_the_backend_has_taken_it()
    {
        // A file of its own, larger than the bundle's pooled reads, and drawn only by this test.
        const string asset = "/res/p/noise.png";
        var path = Path.Combine(mFolder.FullName, "p.ab");
        var png = Png(side: 512, noise: true);
        File.WriteAllBytes(
            path,
            BundleFile.Write([(asset, PictureFile.Write("", new(0, 0, 512, 512), default, 1, false, png))])
        );
        var fileBytes = png.Length;
        png = null;
        var preparer = new Preparer();
        Graphics.Backend = preparer;
        var bundle = Bundle.Open(path);
        var before = GC.GetTotalMemory(forceFullCollection: true);

        var texture = bundle?.LoadAsset<Sprite>(asset)?.Texture;
        Assert.True(
            preparer.Done.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken),
            "The picture was never decoded ahead"
        );
        Assert.NotNull(texture?.TakePrepared());
        MadeAhead.HandedOver();

        Assert.InRange(GC.GetTotalMemory(forceFullCollection: true) - before, long.MinValue, fileBytes / 2);
        GC.KeepAlive(texture);
        bundle?.Close(destroyLoaded: true);
    }

    /// <summary>
    /// A large file read is an array that only a whole collection frees, and that the lobby's own cannot pack away: the
    /// bundle's opening, the load and the picture's decoding ahead read none of it into the heap.
    /// </summary>
    [Fact]
    public void Opening_a_bundle_and_loading_its_picture_read_none_of_the_pictures_file_into_the_heap()
    {
        const string asset = "/res/p/noise-once.png";
        var path = Path.Combine(mFolder.FullName, "p.ab");
        var png = Png(side: 512, noise: true);
        File.WriteAllBytes(
            path,
            BundleFile.Write([(asset, PictureFile.Write("", new(0, 0, 512, 512), default, 1, false, png))])
        );
        var preparer = new Preparer();
        Graphics.Backend = preparer;
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        var bundle = Bundle.Open(path);
        var texture = bundle?.LoadAsset<Sprite>(asset)?.Texture;

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(
            preparer.Done.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken),
            "The picture was never decoded ahead"
        );
        Assert.NotNull(texture?.TakePrepared());
        MadeAhead.HandedOver();
        Assert.InRange(allocated, 0, png.Length / 4);
        bundle?.Close(destroyLoaded: true);
    }

    // Each kind of picture through each of its loaders: a file of its own, small enough to be read into a pooled array
    // or larger, an atlas, and a picture in an atlas; decoded ahead or as its pixels are first read, and read again from
    // its file once they have been let go, also once its bundle has closed.
    [Theory]
    [InlineData("of its own", 0, true)]
    [InlineData("of its own", 0, false)]
    [InlineData("of its own", 200, true)]
    [InlineData("of its own", 200, false)]
    [InlineData("an atlas", 200, true)]
    [InlineData("an atlas", 200, false)]
    [InlineData("in an atlas", 200, false)]
    public void A_picture_has_its_files_pixels_however_it_is_read(string kind, int side, bool ahead)
    {
        const string atlas = "/res/p/sheet.atlas";
        var (png, pixels) = Picture(side);
        var (width, height) = side > 0 ? (side, side) : (3, 2);
        var path = Path.Combine(mFolder.FullName, "p.ab");
        File.WriteAllBytes(
            path,
            BundleFile.Write([
                (Asset, PictureFile.Write("", new(0, 0, width, height), default, 1, false, png)),
                (atlas, png),
                ("/res/p/in.png", PictureFile.Write(atlas, new(1, 1, 2, 1), default, 1, false, [])),
            ])
        );
        var preparer = new Preparer { Prepares = ahead };
        Graphics.Backend = preparer;
        List<string> errors = [];
        var sink = EngineLog.Sink;
        EngineLog.Sink = (_, line) => errors.Add(line);
        var bundle = Bundle.Open(path);

        var texture = kind switch
        {
            "an atlas" => bundle?.LoadAsset<Texture>(atlas),
            "in an atlas" => bundle?.LoadAsset<Sprite>("/res/p/in.png")?.Texture,
            _ => bundle?.LoadAsset<Sprite>(Asset)?.Texture,
        };
        if (ahead)
        {
            Assert.True(
                preparer.Done.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken),
                "The picture was never decoded ahead"
            );
            Assert.Equal(pixels, Assert.IsType<byte[]>(texture?.TakePrepared()));
            MadeAhead.HandedOver();
        }
        Assert.Equal(pixels, texture?.Pixels);
        texture?.ReleasePixels();
        Assert.Equal(pixels, texture?.Pixels);
        bundle?.Close(destroyLoaded: false);
        texture?.ReleasePixels();
        var copy = new byte[pixels.Length];
        texture?.CopyPixels(copy);

        EngineLog.Sink = sink;
        Assert.Equal(pixels, copy);
        Assert.Empty(errors);
        texture?.Destroy();
    }

    // What a host shows before its first frame, as its window's icon, from a bundle's bytes read whole: the picture
    // that a load of it gives, with nothing asked of the backend; none for a picture in an atlas; a cut one refused.
    [Fact]
    public void A_picture_decoded_alone_has_its_files_pixels_and_asks_nothing_of_the_backend()
    {
        var (png, pixels) = Picture(200);
        var picture = PictureFile.Write("", new(0, 0, 200, 200), default, 1, false, png);
        var files = BundleFile.Read(
            BundleFile.Write([
                (Asset, picture),
                ("/res/p/in.png", PictureFile.Write("/res/p/sheet.atlas", new(1, 1, 2, 1), default, 1, false, [])),
                ("/res/p/cut.png", picture[..10]),
            ])
        );
        var preparer = new Preparer();
        Graphics.Backend = preparer;

        var texture = PictureFile.DecodeAlone(files[Asset], Asset);

        Assert.Equal((200, 200), (texture?.Width, texture?.Height));
        Assert.Equal(pixels, texture?.Pixels);
        Assert.Equal(0, preparer.Begun);
        Assert.Null(texture?.TakePrepared());
        Assert.Null(PictureFile.DecodeAlone(files["/res/p/in.png"], "/res/p/in.png"));
        Assert.Throws<InvalidDataException>(() => PictureFile.DecodeAlone(files["/res/p/cut.png"], "/res/p/cut.png"));
    }

    [Fact]
    public void A_picture_read_again_after_its_bundle_closed_knows_what_the_drawings_of_the_first_left_unread()
    {
        // Paths of this test's own: what is read of a file is kept for as long as the process runs.
        const string asset = "/res/p/read-again.png";
        const string other = "/res/p/read-once.png";
        var path = Path.Combine(mFolder.FullName, "p.ab");
        var picture = PictureFile.Write("", new(0, 0, 3, 2), default, 1, false, Png());
        File.WriteAllBytes(path, BundleFile.Write([(asset, picture), (other, picture)]));

        var first = Bundle.Open(path);
        var drawn = first?.LoadAsset<Sprite>(asset)?.Texture;
        Assert.Null(drawn?.Drawings?.LevelsLeftUnread);
        drawn?.Drawings?.Drawn(1);
        first?.Close(destroyLoaded: true);

        var again = Bundle.Open(path);
        var texture = again?.LoadAsset<Sprite>(asset)?.Texture;
        var otherFile = again?.LoadAsset<Sprite>(other)?.Texture;
        Assert.NotSame(drawn, texture);
        Assert.Equal(1, texture?.Drawings?.LevelsLeftUnread);
        Assert.Null(otherFile?.Drawings?.LevelsLeftUnread);
        // A drawing that reads more of it than any before says so for those read later too.
        texture?.Drawings?.Drawn(0);
        texture?.Drawings?.Drawn(1);
        again?.Close(destroyLoaded: true);
        var third = Bundle.Open(path);
        Assert.Equal(0, third?.LoadAsset<Sprite>(asset)?.Texture.Drawings?.LevelsLeftUnread);
        third?.Close(destroyLoaded: true);
    }

    [Fact]
    public void A_picture_that_two_open_bundles_read_alike_is_decoded_once_and_stays_until_both_have_closed()
    {
        // Paths of this test's own: a bundle that reads the same bytes while another is open takes that one's picture.
        const string own = "/res/p/shared.png";
        const string atlas = "/res/p/shared.atlas";
        var (png, pixels) = Picture(8);
        byte[] Bundled(string name, byte[] picture)
        {
            var path = Path.Combine(mFolder.FullName, name);
            File.WriteAllBytes(
                path,
                BundleFile.Write([
                    (own, PictureFile.Write("", new(0, 0, 8, 8), default, 1, false, picture)),
                    (atlas, png),
                    ("/res/p/shared-in-0.png", PictureFile.Write(atlas, new(0, 0, 2, 2), default, 1, false, [])),
                    ("/res/p/shared-in-1.png", PictureFile.Write(atlas, new(2, 2, 2, 2), default, 1, false, [])),
                ])
            );
            return picture;
        }
        Bundled("launcher.ab", png);
        Bundled("game.ab", png);
        Bundled("other.ab", Picture(9).Png);
        var preparer = new Preparer();
        Graphics.Backend = preparer;
        List<Texture?> Read(Bundle? bundle) =>
            [
                bundle?.LoadAsset<Sprite>(own)?.Texture,
                bundle?.LoadAsset<Texture>(atlas),
                bundle?.LoadAsset<Sprite>("/res/p/shared-in-0.png")?.Texture,
                bundle?.LoadAsset<Sprite>("/res/p/shared-in-1.png")?.Texture,
            ];

        var launcher = Bundle.Open(Path.Combine(mFolder.FullName, "launcher.ab"));
        var first = Read(launcher);
        Assert.True(Poll.Until(() => preparer.Begun == 2, TimeSpan.FromSeconds(30)));
        var game = Bundle.Open(Path.Combine(mFolder.FullName, "game.ab"));
        var second = Read(game);
        var other = Bundle.Open(Path.Combine(mFolder.FullName, "other.ab"));
        var otherOwn = other?.LoadAsset<Sprite>(own)?.Texture;

        Assert.Same(first[0], second[0]);
        Assert.All(second.Skip(1), texture => Assert.Same(first[1], texture));
        Assert.NotSame(first[0], otherOwn);
        Assert.Equal(9, otherOwn?.Width);
        // Other bytes at the same path are a picture of their own, decoded as any other.
        Assert.True(Poll.Until(() => preparer.Begun == 3, TimeSpan.FromSeconds(30)));
        Assert.False(Poll.Until(() => preparer.Begun > 3, TimeSpan.FromMilliseconds(300)));
        other?.Close(destroyLoaded: true);
        Assert.True(otherOwn?.IsDestroyed);

        // The atlas is destroyed for the closing bundle once for each of its sprites and once for itself.
        launcher?.Close(destroyLoaded: true);
        Assert.All(second, texture => Assert.False(texture?.IsDestroyed));
        Assert.Equal(pixels, second[0]?.Pixels);
        Assert.Equal(pixels, second[1]?.Pixels);
        // With the bundle that read it first closed, a third reads its own.
        var third = Bundle.Open(Path.Combine(mFolder.FullName, "launcher.ab"));
        Assert.NotSame(second[0], third?.LoadAsset<Sprite>(own)?.Texture);
        third?.Close(destroyLoaded: true);
        game?.Close(destroyLoaded: true);
        Assert.All(second, texture => Assert.True(texture?.IsDestroyed));
    }

    [Fact]
    public void A_picture_read_again_in_a_scene_knows_what_that_scenes_drawings_left_unread_whatever_another_read()
    {
        const string asset = "/res/p/read-by-scene.png";
        var path = Path.Combine(mFolder.FullName, "p.ab");
        File.WriteAllBytes(
            path,
            BundleFile.Write([(asset, PictureFile.Write("", new(0, 0, 3, 2), default, 1, false, Png()))])
        );
        int? ReadAgainIn(string scene)
        {
            DrawingRecord.Scene = scene;
            var bundle = Bundle.Open(path);
            var unread = bundle?.LoadAsset<Sprite>(asset)?.Texture.Drawings?.LevelsLeftUnread;
            bundle?.Close(destroyLoaded: true);
            return unread;
        }
        var scene = DrawingRecord.Scene;
        try
        {
            DrawingRecord.Scene = "the lobby of a test";
            var lobby = Bundle.Open(path);
            lobby?.LoadAsset<Sprite>(asset)?.Texture.Drawings?.Drawn(2);
            lobby?.Close(destroyLoaded: true);
            // A battle that shows it larger, its first reading as the lobby had drawn it.
            DrawingRecord.Scene = "a battle of a test";
            var battle = Bundle.Open(path);
            var drawnLarger = battle?.LoadAsset<Sprite>(asset)?.Texture.Drawings;
            Assert.Equal(2, drawnLarger?.LevelsLeftUnread);
            drawnLarger?.Drawn(0);
            battle?.Close(destroyLoaded: true);

            Assert.Equal(2, ReadAgainIn("the lobby of a test"));
            Assert.Equal(0, ReadAgainIn("a battle of a test"));
            // A scene that has drawn none of it reads it as much as any other did.
            Assert.Equal(0, ReadAgainIn("a third scene of a test"));
        }
        finally
        {
            DrawingRecord.Scene = scene;
        }
    }

    [Fact]
    public void Pictures_read_again_are_decoded_in_turn_each_once_the_one_before_is_handed_over()
    {
        // Paths of this test's own, and pictures each larger than half of what may wait at once.
        string[] assets = ["/res/p/turn-0.png", "/res/p/turn-1.png", "/res/p/turn-2.png"];
        var side = (int)Math.Sqrt(MadeAhead.TurnBytes * 3 / 16.0) + 1;
        var path = Path.Combine(mFolder.FullName, "p.ab");
        var picture = PictureFile.Write("", new(0, 0, side, side), default, 1, false, Png(side));
        File.WriteAllBytes(path, BundleFile.Write([.. assets.Select(asset => (asset, picture))]));
        var first = Bundle.Open(path);
        foreach (var asset in assets)
        {
            first?.LoadAsset<Sprite>(asset)?.Texture.Drawings?.Drawn(0);
        }
        first?.Close(destroyLoaded: true);
        var preparer = new Preparer { Holds = true };
        Graphics.Backend = preparer;

        var again = Bundle.Open(path);
        var textures = assets.Select(asset => again?.LoadAsset<Sprite>(asset)?.Texture).ToList();
        // Side by side, all three would begin while the first is held.
        Assert.True(Poll.Until(() => preparer.Begun == 1, TimeSpan.FromSeconds(30)));
        Assert.False(Poll.Until(() => preparer.Begun > 1, TimeSpan.FromMilliseconds(500)));
        preparer.Release.Set();
        Assert.NotNull(textures[0]?.TakePrepared());
        Assert.True(Poll.Until(() => preparer.Begun == 2, TimeSpan.FromSeconds(30)));
        // Wanted before its turn, the third is decoded by the thread that wants it, not waited for.
        Assert.NotNull(textures[2]?.TakePrepared());
        Assert.NotNull(textures[1]?.TakePrepared());
        Assert.Contains(Environment.CurrentManagedThreadId, preparer.Threads);
        again?.Close(destroyLoaded: true);
        Assert.Equal(0, MadeAhead.HeldInTurn);
    }

    /// <summary>A PNG and its pixels: the three by two ones above, or as many a side at random.</summary>
    private static (byte[] Png, byte[] Pixels) Picture(int side)
    {
        if (side == 0)
        {
            return (Png(), Pixels);
        }
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        new Random(side).NextBytes(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return (data.ToArray(), bitmap.GetPixelSpan().ToArray());
    }

    /// <param name="noise">Pixels at random, which a PNG cannot make smaller.</param>
    private static byte[] Png(int side = 0, bool noise = false)
    {
        var (width, height) = side > 0 ? (side, side) : (3, 2);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (side == 0)
        {
            Pixels.CopyTo(bitmap.GetPixelSpan());
        }
        else if (noise)
        {
            new Random(1).NextBytes(bitmap.GetPixelSpan());
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Takes a picture's pixels as they are, decoded ahead, and notes the thread that decoded them.</summary>
    private sealed class Preparer : IGraphicsBackend
    {
        private int mBegun;

        public int Thread { get; private set; }
        public ManualResetEventSlim Done { get; } = new();

        /// <summary>Whether the first picture's decode waits for <see cref="Release"/>.</summary>
        public bool Holds { get; init; }

        /// <summary>Whether it makes anything ahead at all.</summary>
        public bool Prepares { get; init; } = true;
        public ManualResetEventSlim Release { get; } = new();
        public int Begun => Volatile.Read(ref mBegun);
        public ConcurrentQueue<int> Threads { get; } = new();
        public string Name => "preparer";
        public (int Width, int Height) ScreenPixels => (1, 1);

        public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands) { }

        public Texture ReadPixels(RenderTarget? target) => new(1, 1);

        public Func<Action<Span<byte>>, object>? PreparerFor(Texture texture) =>
            !Prepares
                ? null
                : decode =>
                {
                    if (Interlocked.Increment(ref mBegun) == 1 && Holds)
                    {
                        Release.Wait();
                    }
                    Thread = Environment.CurrentManagedThreadId;
                    Threads.Enqueue(Thread);
                    var pixels = new byte[texture.Width * texture.Height * 4];
                    decode(pixels);
                    Done.Set();
                    return pixels;
                };
    }
}
