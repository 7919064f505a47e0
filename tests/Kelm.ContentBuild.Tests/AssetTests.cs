using Kelm.Engine;
using Proto.Resource;

namespace Kelm.ContentBuild.Tests;

public sealed class AssetTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly SourceFolder mFolder = new SourceFolder()
        .With("palette.yaml", "gold: '#FFC531'")
        .With(
            "pictures/icons.svg",
            """<svg viewBox="0 0 8 8"><svg id="top"><rect width="8" height="4" fill="gold"/></svg><svg id="big" data-size="16"/></svg>"""
        )
        .With("sounds/ui.yaml", "beep: { id: 1, layers: [{ notes: 'C5 E5', step: 0.25 }] }")
        .With(
            "ui/kit/card.yaml",
            """
            params: { icon: none }
            children:
              - { name: icon, if: $(icon), Image: { sprite: /res/ui/icons/$(icon).png, color: gold/50 } }
              - { name: body, slot: true, anchor: fill, margin: [10, 20] }
            """
        )
        .With(
            "ui/screens/sample.yaml",
            """
            use: kit/card
            icon: top
            size: 200
            SampleBinding: { title: body/stars_1 }
            children: [{ repeat: 2, name: stars_$(i), at: [$(i*30+5), 0] }]
            """
        );

    [Fact]
    public void A_piece_takes_the_parameters_of_the_one_it_is_built_on_and_a_users_placement_wins()
    {
        mFolder
            .With(
                "ui/kit/labels.pieces.yaml",
                """
                label: { params: { text: a, font: 1 }, align: top, height: 5, Text: { value: $(text), fontSize: $(font) } }
                large: { use: kit/label, text: b, font: 2 }
                """
            )
            .With("ui/labels/one.yaml", "{ use: kit/large, text: c, anchor: left, size: 70 }");

        Assert.Empty(mFolder.Build());
        var label = mFolder.Open("/res/ui/labels.ab").LoadAsset<SceneObject>("one.prefab")?.GetComponent<Text>();
        Assert.NotNull(label);
        Assert.Equal(
            ("c", 2, 70, 0),
            (label.Value, label.FontSize, label.RectTransform.Size.Y, label.RectTransform.AnchorMin.X)
        );
    }

    [Fact]
    public void A_template_loads_with_its_pieces_pictures_and_bindings()
    {
        Assert.Empty(mFolder.Build());
        var list = ResourceList.Parser.ParseFrom(File.ReadAllBytes(mFolder.Output + "/res/resource"));
        var item = list.Items.Single(item => item.Hash == list.ResourceItemhashPair["/res/ui/screens/sample.prefab"]);
        foreach (var dependency in list.Items.Where(other => item.Deps.Contains(other.Hash)))
        {
            mFolder.Open(dependency.Name);
        }

        var binding = mFolder
            .Open(item.Name)
            .LoadAsset<SceneObject>("sample.prefab")
            ?.Instantiate()
            .GetComponent<SampleBinding>();

        Assert.NotNull(binding);
        Assert.Equal([5, 35], binding.stars.Select(star => star.AnchoredPosition.X));
        Assert.Same(binding.stars[1].SceneObject, binding.title);
        Assert.Equal(new Vector2(180, 160), binding.body.Rect.Size);
        Assert.Equal(0.5f, binding.icon.Color.A, 0.01f);
        var sprite = Assert.IsType<Sprite>(binding.icon.Sprite);
        Assert.Equal(
            new Color32(0xFF, 0xC5, 0x31, 0xFF),
            sprite.Texture.GetPixel((int)sprite.Rect.X, (int)sprite.Rect.YMax - 1)
        );
        Assert.Equal(0, sprite.Texture.GetPixel((int)sprite.Rect.X, (int)sprite.Rect.Y).A);
        // Once on the GPU the pixels may go; the bundle gives them again.
        sprite.Texture.ReleasePixels();
        Assert.Equal(0xC5, sprite.Texture.GetPixel((int)sprite.Rect.X, (int)sprite.Rect.YMax - 1).G);
    }

    [Fact]
    public void Pictures_of_many_heights_share_a_page_little_larger_than_they_are_each_whole_and_apart()
    {
        // One tall picture among short ones: a single row of them would leave most of the page empty.
        var names = Enumerable.Range(0, 24).Select(i => $"short_{i}").Prepend("tall").ToList();
        var pictures = names.Select(
            (name, i) =>
                $"<svg id='{name}' data-size='{(i == 0 ? "60 300" : "60 20")}'>"
                + $"<rect width='8' height='8' fill='{(i % 2 == 0 ? "gold" : "night")}'/></svg>"
        );
        mFolder
            .With("palette.yaml", "gold: '#FFC531'\nnight: '#141B33'")
            .With("pictures/many.svg", $"<svg viewBox='0 0 8 8'>{string.Concat(pictures)}</svg>");

        Assert.Empty(mFolder.Build());
        var bundle = mFolder.Open("/res/ui/many.ab");
        var sprites = names.Select(name => Assert.IsType<Sprite>(bundle.LoadAsset<Sprite>(name + ".png"))).ToList();
        var page = Assert.Single(sprites.Select(sprite => sprite.Texture).Distinct());
        var padded = sprites
            .Select(sprite => Rect.FromMinMax(sprite.Rect.Min - 2 * Vector2.One, sprite.Rect.Max + 2 * Vector2.One))
            .ToList();
        Assert.InRange(page.Width * page.Height, 0, 1.25f * padded.Sum(rect => rect.Width * rect.Height));
        Assert.All(padded, rect =>
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= page.Width && rect.YMax <= page.Height)
        );
        Assert.Empty(padded.SelectMany((rect, i) => padded.Skip(i + 1).Where(other => other.Overlaps(rect))));
        Assert.Equal(
            names.Select((_, i) => i % 2 == 0 ? (byte)0xFF : (byte)0x14),
            sprites.Select(sprite => sprite.Texture.GetPixel((int)sprite.Rect.Center.X, (int)sprite.Rect.Center.Y).R)
        );
    }

    [Theory]
    [InlineData("NoSuchComponent: {}", "no component NoSuchComponent")]
    [InlineData("SampleBinding: { nope: 1 }", "no field nope")]
    [InlineData("SampleBinding: {}", "nothing for icon, body, stars")]
    public void A_template_that_does_not_fit_the_game_loads_as_null_with_an_error(string template, string error)
    {
        Assert.Empty(mFolder.With("ui/bad/one.yaml", template).Build());
        var lines = CaptureLog(() => Assert.Null(mFolder.Open("/res/ui/bad.ab").LoadAsset("one.prefab")));
        Assert.Contains(lines, line => line.Contains("/res/ui/bad/one.prefab") && line.Contains(error));
    }

    [Fact]
    public void A_truncated_bundle_opens_as_null_with_an_error()
    {
        Assert.Empty(mFolder.Build());
        var path = mFolder.Output + "/res/ui/icons.ab";
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^5]);
        Assert.Contains(path, Assert.Single(CaptureLog(() => Assert.Null(Bundle.Open(path)))));
    }

    [Fact]
    public void A_built_sound_plays_under_its_volume_and_then_expires()
    {
        Assert.Empty(mFolder.Build());
        var ear = new SceneObject();
        ear.AddComponent<SoundInitializer>();
        ear.AddComponent<SoundListener>().StartListening(ear.AddComponent<SoundEmitter>());
        SoundEngine.AddBasePath(mFolder.Output + SoundBank.Folder);
        SoundEngine.SetParameter("sound_volume", 50);
        Assert.Equal(SoundResult.Success, SoundEngine.LoadBank("ui"));

        var playing = SoundEngine.PostEvent(SoundEngine.IdOf("play ui/beep"), ear);
        var mixed = new float[SoundBank.SampleRate];
        SoundEngine.Mixer.Mix(mixed);

        Assert.Equal(0.175f, mixed.Max(Math.Abs), 0.01f);
        Assert.Equal([playing], SoundEngine.GetPlayingIds(ear));
        mHost.RunFor(0.6);
        Assert.Empty(SoundEngine.GetPlayingIds(ear));
    }

    [Fact]
    public void A_long_sound_is_read_from_its_bank_as_it_plays_and_goes_once_over_and_plays_nothing_if_the_bank_has_gone()
    {
        var notes = (SoundBank.MostHeld / SoundBank.SampleRate + 1) * 4;
        mFolder.With(
            "sounds/music.yaml",
            $"tune: {{ id: 2, layers: [{{ notes: '{string.Join(' ', Enumerable.Repeat("C4", notes))}', step: 0.25 }}] }}"
        );
        Assert.Empty(mFolder.Build());
        var ear = new SceneObject();
        ear.AddComponent<SoundInitializer>();
        ear.AddComponent<SoundListener>().StartListening(ear.AddComponent<SoundEmitter>());
        SoundEngine.AddBasePath(mFolder.Output + SoundBank.Folder);
        Assert.Equal(SoundResult.Success, SoundEngine.LoadBank("music"));
        var tune = SoundEngine.IdOf("play music/tune");
        Assert.Empty(SoundEngine.HeldLongSounds);

        SoundEngine.PostEvent(tune, ear);
        var mixed = new float[SoundBank.SampleRate];
        SoundEngine.Mixer.Mix(mixed);
        Assert.NotEqual(0, mixed.Max(Math.Abs));
        Assert.Equal([tune], SoundEngine.HeldLongSounds);
        mHost.RunFor(notes * 0.25 + 1);
        Assert.Empty(SoundEngine.HeldLongSounds);

        File.Delete(mFolder.Output + SoundBank.Folder + "/music" + SoundBank.Extension);
        var lines = CaptureLog(() => SoundEngine.PostEvent(tune, ear));
        SoundEngine.Mixer.Mix(mixed);
        Assert.Equal(0, mixed.Max(Math.Abs));
        Assert.Contains("music" + SoundBank.Extension, Assert.Single(lines));
    }

    [Theory]
    [InlineData("ui/a.yaml", "name: a\nat: [1, 2", "ui/a.yaml:*: bad YAML")]
    [InlineData("ui/a.yaml", "name: a\nname: b", "ui/a.yaml:2: duplicate key 'name'")]
    [InlineData("ui/a.yaml", "name: a\nsise: 3", "ui/a.yaml:2: unknown field 'sise'")]
    [InlineData("ui/a.yaml", "name: a\nuse: kit/nope", "ui/a.yaml:2: there is no piece kit/nope")]
    [InlineData("ui/a.yaml", "use: a", "ui/a.yaml:1: this piece uses itself")]
    [InlineData("ui/a.yaml", "Image:\n  type: wobbly", "ui/a.yaml:2: 'wobbly' is not one of")]
    [InlineData("ui/a.yaml", "Image:\n  sprite: /res/x.png", "ui/a.yaml:2: there is no asset /res/x.png")]
    [InlineData("ui/a.yaml", "Text:\n  value: $nope", "ui/a.yaml:2: there is no text nope")]
    [InlineData(
        "pictures/a.svg",
        "<svg viewBox='0 0 1 1'>\n<rect fill='mauve'/></svg>",
        "pictures/a.svg:2: there is no colour mauve"
    )]
    [InlineData("sounds/a.yaml", "x:\n  id: 2\n  layers: [{ notes: H9 }]", "sounds/a.yaml:3: 'H9' is not a note")]
    public void A_mistake_is_reported_at_its_line_and_leaves_the_output_alone(string file, string text, string mistake)
    {
        Assert.Empty(mFolder.Build());
        var before = mFolder.OutputFiles();

        var mistakes = mFolder.With(file, text).With("ui/z.yaml", "anchor: nowhere").Build();

        Assert.Equal(2, mistakes.Length);
        Assert.Matches("^" + mistake.Replace("*", @"\d").Replace("$", @"\$"), mistakes[0]);
        Assert.Equal(before, mFolder.OutputFiles());
    }

    [Fact]
    public void Two_builds_give_the_same_bytes()
    {
        Assert.Empty(mFolder.Build());
        var first = mFolder.OutputFiles();
        Directory.Delete(mFolder.Output, recursive: true);
        Assert.Empty(mFolder.Build());
        Assert.Equal(first, mFolder.OutputFiles());
    }

    public void Dispose()
    {
        mHost.Dispose();
        mFolder.Dispose();
    }

    private static List<string> CaptureLog(Action action)
    {
        var (lines, outer) = (new List<string>(), EngineLog.Sink);
        EngineLog.Sink = (_, line) => lines.Add(line);
        action();
        EngineLog.Sink = outer;
        return lines;
    }

    private sealed class SampleBinding : Component
    {
        public required Image icon { get; set; }
        public required RectTransform body { get; set; }
        public required List<RectTransform> stars { get; set; }
        public SceneObject? title { get; set; }
    }
}
