using System.Runtime;
using System.Text;
using Kelm.Bundles;

namespace Kelm.Engine.Tests;

public sealed class BundleTests : IDisposable
{
    private const string Asset = "/res/a/note.txt";

    // Component types of the engine's own, each put on a node of its own in a template.
    private static readonly string[] EngineComponents =
    [
        "Image",
        "RawImage",
        "Panel",
        "Text",
        "Button",
        "Toggle",
        "ToggleGroup",
        "Slider",
        "InputField",
        "DropDown",
        "ScrollRect",
        "GridLayoutGroup",
        "LayoutElement",
        "ContentSizeFitter",
        "AlphaGroup",
        "Clip",
        "EventTrigger",
        "Canvas",
        "CanvasScaler",
        "Camera",
        "Light",
        "MeshRenderer",
        "SkinnedMeshRenderer",
        "ParticleSystem",
        "LineRenderer",
        "TrailRenderer",
        "Animator",
        "ClipPlayer",
    ];

    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("kelm-bundle-");
    private readonly List<string> mDamaged = [];

    public BundleTests() => Bundle.Damaged += mDamaged.Add;

    public void Dispose()
    {
        Bundle.Damaged -= mDamaged.Add;
        mFolder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("whole", true, false)]
    [InlineData("written before the checksum", true, false)]
    [InlineData("one byte changed", false, true)]
    [InlineData("cut short", false, true)]
    [InlineData("missing", false, false)]
    public void A_bundle_opens_when_whole_and_is_reported_damaged_only_when_it_is_there(
        string file,
        bool opens,
        bool isDamaged
    )
    {
        var path = Path.Combine(mFolder.FullName, "a.ab");
        var bytes = file == "written before the checksum" ? Unchecked() : BundleFile.Write([(Asset, Text)]);
        bytes[^1] ^= (byte)(file == "one byte changed" ? 1 : 0);
        if (file != "missing")
        {
            File.WriteAllBytes(path, file == "cut short" ? bytes[..^1] : bytes);
        }

        var bundle = Bundle.Open(path);

        Assert.Equal(opens, bundle?.AssetPaths.SequenceEqual([Asset]) ?? false);
        Assert.Equal(isDamaged ? [path] : [], mDamaged);
        bundle?.Close(destroyLoaded: true);
    }

    [Theory]
    [InlineData("left as it was", "hello")]
    [InlineData("changed after opening", null)]
    [InlineData("cut short after opening", null)]
    [InlineData("removed after opening", null)]
    public void An_asset_is_read_from_the_file_when_it_loads_and_only_as_it_was_when_the_bundle_opened(
        string file,
        string? loaded
    )
    {
        var path = Path.Combine(mFolder.FullName, "a.ab");
        File.WriteAllBytes(path, BundleFile.Write([(Asset, Text)]));
        var bundle = Bundle.Open(path);
        if (file == "changed after opening")
        {
            File.WriteAllBytes(path, BundleFile.Write([(Asset, Encoding.UTF8.GetBytes("jello"))]));
        }
        else if (file == "cut short after opening")
        {
            using var stream = File.OpenWrite(path);
            stream.SetLength(stream.Length / 2);
        }
        else if (file == "removed after opening")
        {
            File.Delete(path);
        }
        List<string> errors = [];
        var sink = EngineLog.Sink;
        EngineLog.Sink = (_, line) => errors.Add(line);

        var text = bundle?.LoadAsset<TextAsset>(Asset);

        EngineLog.Sink = sink;
        Assert.Equal(loaded, text is null ? null : Encoding.UTF8.GetString(text.Bytes));
        Assert.Equal(loaded is null ? 1 : 0, errors.Count(line => line.Contains(path)));
        Assert.Equal(file is "changed after opening" or "cut short after opening" ? [path] : [], mDamaged);
        bundle?.Close(destroyLoaded: true);
    }

    [Fact]
    public void A_template_asked_for_ahead_of_its_frame_is_read_parsed_and_made_ready_to_copy_by_then()
    {
        using var host = new HeadlessHost();
        // Mostly what its reader parses and then passes over, so that its making costs next to nothing.
        var notes = string.Join(",", Enumerable.Repeat(0, 500_000));
        // The one asked for ahead also holds components of types that no other test reads or copies: their member
        // tables and copiers, a copier compiled the first time its type is copied, would cost its frame the most.
        var nodes = string.Join(
            ",",
            EngineComponents.Select(type =>
                $$"""{"name": "{{type}}", "active": "false", "components": {"RectTransform": {}, "{{type}}": {} } }"""
            )
        );
        var first = Open(
            "first.ab",
            Encoding.UTF8.GetBytes($$"""{"name": "big", "components": {}, "notes": [{{notes}}]}""")
        );
        var second = Open(
            "second.ab",
            Encoding.UTF8.GetBytes(
                $$"""{"name": "big", "components": {}, "children": [{{nodes}}], "notes": [{{notes}}]}"""
            )
        );

        // The components' own code has run once, as in the game, whose image has it compiled: the frames differ only
        // in what was read and made ready ahead of them.
        var scratch = new SceneObject("scratch", typeof(RectTransform));
        scratch.SetActive(false);
        foreach (var type in EngineComponents)
        {
            scratch.AddComponent(ComponentTypes.Find(type) ?? throw new InvalidDataException(type));
        }

        // A frame that reads its template itself, beside one that takes what was read ahead of it. Each makes a copy of
        // what it took, as a screen opens from its template in the frame that loads it. What a frame does is counted in
        // what its thread allocates, which a busy machine does not change: the parse of a template is many times its
        // bytes, and a copier compiled costs tens of copies, while the frame that takes what was read makes the template
        // of the parsed form and copies it, under three copies' worth.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var firstCopy = Assert.IsType<SceneObject>(first.LoadAsset<SceneObject>("big.prefab")).Instantiate();
        var reading = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var ahead = second.LoadAssetAsync("big.prefab");
        // The frame reads for itself what no pool thread has begun, and waits for what one has: it comes once the
        // pool has taken the read, which its queue gives out first in, first out, and the read has had a moment to begin.
        using var begun = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ => begun.Set());
        Assert.True(
            begun.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken),
            "The pool did not begin the reading ahead within 60 s."
        );
        Thread.Sleep(TimeSpan.FromSeconds(0.2));
        allocated = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var secondCopy = Assert.IsType<SceneObject>(ahead.Asset).Instantiate();
        var taken = GC.GetAllocatedBytesForCurrentThread() - allocated;
        allocated = GC.GetAllocatedBytesForCurrentThread();
        _ = secondCopy.Instantiate();
        var oneCopy = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.All([firstCopy, secondCopy], copy => Assert.Equal("big", copy.Name));
        Assert.Equal(
            EngineComponents,
            secondCopy
                .GetComponentsInChildren<Behaviour>(includeInactive: true)
                .Select(component => component.GetType().Name)
        );
        Assert.True(
            taken < oneCopy * 4,
            $"The frame after the reading allocated {taken:N0} bytes, one more copy {oneCopy:N0}, the frame that read "
                + $"{reading:N0}"
        );
    }

    [Fact]
    public void A_template_readied_ahead_has_its_components_copiers_made_before_its_first_load_with_nothing_opened()
    {
        using var host = new HeadlessHost();
        // What any first load costs the process once is spent first.
        _ = FirstCopy(Write("plain.ab", Encoding.UTF8.GetBytes("""{"name": "big", "components": {}}""")));
        var readied = Write("readied.ab", Holding(nameof(ReadiedNote)));
        var other = Write("other.ab", Holding(nameof(UnreadiedNote)));
        var open = Bundle.OpenCount;

        Bundle.ReadyAhead(readied, "big.prefab");

        Assert.Equal(open, Bundle.OpenCount);
        // The first load and copy of each, as a screen opens from its template in the frame that loads it, counted in
        // what the thread allocates, which a busy machine does not change: the readied one's costs what the other's costs
        // once its copier is made, not what compiling the copier adds.
        var (taken, made, again) = (FirstCopy(readied), FirstCopy(other), FirstCopy(other));
        Assert.True(
            taken - again < (made - again) / 2,
            $"The readied template's first copy allocated {taken:N0} bytes, the other's {made:N0} and {again:N0} again"
        );
    }

    [Fact]
    public void A_template_readied_ahead_is_first_copied_with_its_copier_compiled_already()
    {
        using var host = new HeadlessHost();
        // What any first copy of a note compiles once is compiled first.
        _ = CompiledInFirstCopy(Write("warm.ab", Holding(nameof(WarmNote))));
        var readied = Write("readied.ab", Holding(nameof(CompiledNote)));
        var unreadied = Write("unreadied.ab", Holding(nameof(UncompiledNote)));

        Bundle.ReadyAhead(readied, "big.prefab");

        // Counted in methods compiled on this thread, as the main thread makes a screen of its template: the two notes
        // are alike but for the readying, which compiles the copier, a method emitted at run time.
        var (compiled, other) = (CompiledInFirstCopy(readied), CompiledInFirstCopy(unreadied));
        Assert.True(
            compiled < other,
            $"The readied template's first copy compiled {compiled} methods, the other's {other}"
        );
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("one byte changed")]
    public void A_bundle_that_cannot_be_readied_ahead_is_left_for_its_load_to_report(string file)
    {
        var path = Write("a.ab", Holding(nameof(ReadiedNote)));
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
        if (file == "missing")
        {
            File.Delete(path);
        }

        Bundle.ReadyAhead(path, "big.prefab");

        Assert.Empty(mDamaged);
        Assert.Null(Bundle.Open(path));
        Assert.Equal(file == "missing" ? [] : [path], mDamaged);
    }

    private long FirstCopy(string path)
    {
        var bundle = Bundle.Open(path) ?? throw new InvalidDataException($"{path} did not open");
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _ = Assert.IsType<SceneObject>(bundle.LoadAsset<SceneObject>("big.prefab")).Instantiate();
        var spent = GC.GetAllocatedBytesForCurrentThread() - allocated;
        bundle.Close(destroyLoaded: true);
        return spent;
    }

    private static long CompiledInFirstCopy(string path)
    {
        var bundle = Bundle.Open(path) ?? throw new InvalidDataException($"{path} did not open");
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        _ = Assert.IsType<SceneObject>(bundle.LoadAsset<SceneObject>("big.prefab")).Instantiate();
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        bundle.Close(destroyLoaded: true);
        return compiled;
    }

    // A node with a component of a type that no other test copies.
    private static byte[] Holding(string component) =>
        Encoding.UTF8.GetBytes(
            $$"""{"name": "big", "components": {"RectTransform": {}, "{{component}}": {"Count": 3, "Text": "a"} } }"""
        );

    public abstract class Note : Behaviour
    {
        public int Count;
        public int Rank;
        public long Seen;
        public float Weight;
        public double Share;
        public bool IsShown;
        public string Text = "";
        public string Tag = "";
        public List<string> Lines = [];
        public List<int> Steps = [];
        public int[] Marks = [];
        public string[] Names = [];
        public Dictionary<string, int> Counts = [];
    }

    public sealed class ReadiedNote : Note;

    public sealed class UnreadiedNote : Note;

    public sealed class WarmNote : Note;

    public sealed class CompiledNote : Note;

    public sealed class UncompiledNote : Note;

    private Bundle Open(string name, byte[] template) =>
        Bundle.Open(Write(name, template)) ?? throw new InvalidDataException($"{name} did not open");

    private string Write(string name, byte[] template)
    {
        var path = Path.Combine(mFolder.FullName, name);
        File.WriteAllBytes(path, BundleFile.Write([("/res/t/big.prefab", template)]));
        return path;
    }

    private static byte[] Text => Encoding.UTF8.GetBytes("hello");

    // The layout of the first bundles: a signature, then the assets, and no checksum.
    private static byte[] Unchecked()
    {
        var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(0x31424C4BU);
        writer.Write(1);
        writer.Write(Asset);
        writer.Write(Text.Length);
        writer.Write(Text);
        return stream.ToArray();
    }
}
