/*
 * Steps a headless host and inspects the draw commands that the canvas leaves on its camera: their
 * number, order, geometry, textures and memory. The tests of text put a PatchTaker in place of the
 * graphics backend; it collects the patches sent for the glyph atlas, so that HasInk can tell
 * whether the place a glyph's corners point at was really filled. Commands shows the latest frame,
 * so a test changes the scene, steps the host and then reads it. The last two tests instead check
 * which of a picture's larger levels its drawings leave unread.
 */
using System.Runtime.CompilerServices;

namespace Kelm.Engine.Tests;

public sealed class DrawingTests : UiTest
{
    /// <summary>
    /// Empty while the canvas has no camera, so a test that expects commands fails on its own
    /// assertion. As a span it cannot be captured by a lambda, which is why the tests copy it with
    /// ToArray before a query.
    /// </summary>
    private ReadOnlySpan<DrawCommand> Commands => Canvas.Camera is { } camera ? camera.DrawList.Commands : [];

    [Fact]
    public void A_list_of_panels_icons_and_texts_is_two_draw_calls_and_allocates_nothing()
    {
        var icon = new Sprite(new Texture(8, 8));
        var list = Add<ScrollRect>(0, 0, 1000, 1000);
        list.SceneObject.AddComponent<Clip>();
        list.Content = Add<VerticalLayoutGroup>(0, 0, 1000, 3000, list).RectTransform;
        for (var i = 0; i < 30; i++)
        {
            var row = Add<Panel>(0, 0, 900, 100, list.Content);
            (row.Lip, row.Edge, row.Border) = (8, 4, 2);
            Add<Image>(20, 20, 60, 60, row).Sprite = icon;
            Add<Text>(200, 0, 600, 100, row).Value = $"Row {i}";
        }
        // Lets layout, glyphs and buffers settle first, so that the measurement below sees steady
        // frames and not the building of the list.
        Host.RunFrames(3);

        Assert.Equal(0, SteadyAllocation.Least(() => Host.RunFrames(10)));
        Assert.Equal(2, Commands.Length);
    }

    [Fact]
    public void Overlapping_graphics_keep_their_order_and_an_override_goes_on_top()
    {
        var (a, b) = (new Sprite(new Texture(1, 1) { Name = "a" }), new Sprite(new Texture(1, 1) { Name = "b" }));
        // Added first, so without its own sorting order it would lie beneath the three images that
        // follow; "b7" at the end of the expected list shows that the override lifts it.
        var lifted = Add<Image>(0, 0, 100, 100);
        lifted.Sprite = b;
        var canvas = lifted.SceneObject.AddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, 7);
        // The images cover each other fully. Joining the two that use "a" into one command would
        // put "b" above or below both, so three commands must remain.
        foreach (var sprite in new[] { a, b, a })
        {
            Add<Image>(0, 0, 100, 100).Sprite = sprite;
        }

        Host.Step();

        Assert.Equal(
            ["a0", "b0", "a0", "b7"],
            Commands.ToArray().Select(command => $"{command.Texture?.Name}{command.SortingOrder}")
        );
    }

    /// <summary>
    /// The share is what filling and clipping leave together. An amount of 7 counts as 1 and NaN as
    /// 0. In the last case the clip keeps the left half, 0.5, and the unfilled quarter lies wholly
    /// within it, which leaves 0.25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 200, 0.25f)]
    [InlineData(FillMethod.Horizontal, 7, 100, 0.5f)]
    [InlineData(FillMethod.Vertical, float.NaN, 200, 0)]
    [InlineData(FillMethod.Radial, 0.625f, 200, 0.625f)]
    [InlineData(FillMethod.Radial, 0.75f, 100, 0.25f)]
    public void Filling_and_clipping_cut_the_area_that_is_drawn(
        FillMethod method,
        float amount,
        float clipWidth,
        float share
    )
    {
        var image = Add<Image>(0, 0, 200, 200, Add<Clip>(0, 0, clipWidth, 200));
        (image.Type, image.FillMethod, image.FillAmount) = (ImageType.Filled, method, amount);

        Host.Step();

        var area = 0f;
        foreach (var command in Commands)
        {
            var points = command
                .Mesh.Indices.ToArray()
                .Select(i => command.LocalToWorld.TransformPoint(command.Mesh.Vertices[i].Position));
            // Half the length of the cross product of two sides is a triangle's area. Summing
            // triangles makes the check independent of how the shape was cut up.
            area += points.Chunk(3).Sum(p => Vector3.Cross(p[1] - p[0], p[2] - p[0]).Length / 2);
        }
        Assert.Equal(share, area / (200 * 200), 0.001);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_wholly_on_screen_is_drawn_as_the_triangles_that_a_clip_leaves_uncut(bool lifted)
    {
        // The twin lower down reaches past a clip, so its rounded layers are cut where they cross it and drawn quad by
        // quad; where nothing crosses the clip, both must be drawn alike.
        Style(Add<Panel>(100, 300, 300, 80));
        // The clip ends at 340 while the panel reaches 400, so its right end is cut and its left
        // end is untouched. Only the left ends are compared.
        Style(Add<Panel>(100, 100, 300, 80, Add<Clip>(0, 0, 340, 200)));
        void Style(Panel panel)
        {
            (panel.Lip, panel.Edge, panel.Shadow, panel.Radius) = (8, 4, 6, 20);
            panel.BottomColor = new Color(0.2f, 0.4f, 0.9f);
            panel.Color = new Color(0.9f, 0.5f, 0.1f, lifted ? 1 : 0.8f);
            panel.Glow = lifted;
        }

        Host.Step();

        // The corners of both panels, shadows and lips included, in world units, so that the
        // reference corner below fits what was really drawn.
        var world = Commands
            .ToArray()
            .SelectMany(command =>
                command.Mesh.Vertices.ToArray().Select(vertex => command.LocalToWorld.TransformPoint(vertex.Position))
            )
            .ToArray();
        // From the panels' left, and from the middle of the gap between them.
        var corner = new Vector3(world.Min(p => p.X), (world.Min(p => p.Y) + world.Max(p => p.Y)) / 2, 0);
        var (free, twin) = (Triangles(upper: true), Triangles(upper: false));
        // Two empty lists would be equal, so the comparison means something only if triangles were
        // found.
        Assert.NotEmpty(free);
        // Sorted, because the two ways of drawing may emit the same triangles in a different
        // order.
        Assert.Equal(free.Order(), twin.Order());

        // Each triangle of the panels' left ends by its corners' places (the upper panel's moved down onto its twin), texture
        // coordinates and colours, rounded.
        List<string> Triangles(bool upper)
        {
            List<string> found = [];
            foreach (var command in Commands)
            {
                var vertices = command.Mesh.Vertices.ToArray();
                foreach (var corners in command.Mesh.Indices.ToArray().Chunk(3))
                {
                    var points = corners
                        .Select(i => command.LocalToWorld.TransformPoint(vertices[i].Position) - corner)
                        .ToArray();
                    // Skips triangles that reach more than 100 from the left, where the clip may
                    // have cut, and those of the other panel: heights are measured from the gap's
                    // middle, so positive ones belong to the upper panel.
                    if (points.Any(p => p.X > 100) || points[0].Y > 0 != upper)
                    {
                        continue;
                    }

                    // The upper panel stands at 300 and its twin at 100, hence the 200 taken off
                    // its heights. Rounding keeps tiny differences of floating point from telling
                    // equal triangles apart.
                    found.Add(
                        string.Join(
                            " ",
                            corners.Select(
                                (i, n) =>
                                    $"{points[n].X:F2},{points[n].Y - (upper ? 200 : 0):F2} {vertices[i].Uv.X:F4},{vertices[i].Uv.Y:F4} {vertices[i].Color}"
                            )
                        )
                    );
                }
            }
            return found;
        }
    }

    [Fact]
    public void Text_is_still_drawn_whole_and_inked_when_the_atlas_runs_full()
    {
        var gpu = new PatchTaker();
        Graphics.Backend = gpu;
        var text = Add<Text>(0, 0, 1024, 2048);
        (text.Value, text.Wrap) = ("ABCDEFGHIJKL", true);
        List<Texture> atlases = [];

        // The font size is itself the loop's counter, so each pass asks for the twelve letters at
        // a size not drawn before and fills the atlas further.
        for (text.FontSize = 200; text.FontSize < 260; text.FontSize++)
        {
            Host.Step();
            var command = Commands[0];
            // Two triangles, six indices, for each of the twelve letters: a glyph left out on the
            // frame when the atlas ran full would show here.
            Assert.Equal(text.Value.Length * 6, command.IndexCount);
            if (!atlases.Contains(command.Texture!))
            {
                atlases.Add(command.Texture!);
            }
            // What the GPU was sent must show every glyph where its corners point.
            foreach (var quad in command.Mesh.Vertices.ToArray().Chunk(4))
            {
                var (min, max) = (
                    quad.Select(v => v.Uv).Aggregate(Vector2.Min),
                    quad.Select(v => v.Uv).Aggregate(Vector2.Max)
                );
                Assert.True(gpu.HasInk(command.Texture!, min, max), $"a glyph at {text.FontSize} is blank");
            }
        }
        Assert.True(Commands[0].Texture?.Width > 1024);
        Assert.True(atlases.Count > 1);
        // The atlases were noted in order of first use, so the last is the one in use, and those
        // it replaced must have been let go.
        Assert.All(atlases[..^1], atlas => Assert.True(atlas.IsDestroyed));
        // Nothing may still wait to be sent, since the backend took the patches of the last frame.
        Assert.Equal(0, ((PatchedTexture)atlases[^1]).WaitingBytes);
    }

    [Fact]
    public void Once_the_next_scene_stands_a_canvas_keeps_no_storage_for_the_quads_of_the_one_before()
    {
        const int BattleQuads = 20_000;
        var icon = new Sprite(new Texture(8, 8));
        var battle = Box(0, 0, 1000, 1000);
        for (var i = 0; i < BattleQuads; i++)
        {
            // A grid of 100 columns and 200 rows that fills the box: image 250 stands at column
            // 50, row 2, which is x 500, y 10.
            Add<Image>(i % 100 * 10, i / 100 * 5, 8, 4, battle).Sprite = icon;
        }
        Add<Image>(0, 0, 50, 50).Sprite = icon;
        Host.Step();
        // The quads are switched off and a frame is drawn before the first reading, so the
        // difference measured below comes from announcing the scene and the step after it.
        battle.SceneObject.SetActive(false);
        Host.Step();
        var held = GC.GetTotalMemory(forceFullCollection: true);

        UiSystem.SceneStands("lobby");
        Host.Step();

        var freed = held - GC.GetTotalMemory(forceFullCollection: true);
        // A quad has four vertices, so at least the room of 80,000 vertices must come back.
        // Indices and other storage may add to that, hence a lower bound.
        Assert.True(freed >= BattleQuads * 4L * Unsafe.SizeOf<Vertex>(), $"{freed} bytes let go after the lobby stood");
        Assert.Equal(4, Assert.Single(Commands.ToArray()).Mesh.VertexCount);
        // A second frame shows that the image that stayed is still drawn from the smaller storage.
        Host.Step();
        Assert.Equal(4, Assert.Single(Commands.ToArray()).Mesh.VertexCount);
    }

    [Fact]
    public void Each_scene_gets_back_the_atlas_size_it_grew_to_and_no_larger()
    {
        var gpu = new PatchTaker();
        Graphics.Backend = gpu;
        var text = Add<Text>(0, 0, 1024, 2048);
        (text.Value, text.Wrap, text.FontSize) = ("Lobby", true, 40);
        // Draws one frame, checks that its glyphs are inked, and returns the width of the atlas
        // used, so the size comparisons below also cover what is visible.
        int Drawn()
        {
            Host.Step();
            var command = Commands[0];
            foreach (var quad in command.Mesh.Vertices.ToArray().Chunk(4))
            {
                var (min, max) = (
                    quad.Select(v => v.Uv).Aggregate(Vector2.Min),
                    quad.Select(v => v.Uv).Aggregate(Vector2.Max)
                );
                Assert.True(gpu.HasInk(command.Texture!, min, max), $"a glyph of {text.Value} is blank");
            }
            return command.Texture!.Width;
        }

        UiSystem.SceneStands("lobby");
        var lobby = Drawn();
        UiSystem.SceneStands("battle");
        (text.Value, text.FontSize) = ("ABCDEFGHIJKL", 200);
        // New sizes in quick succession force the atlas to grow. The loop leaves the size at 260,
        // which the call after it draws.
        for (; text.FontSize < 260; text.FontSize++)
        {
            Drawn();
        }
        var battle = Drawn();
        var grown = Commands[0].Texture!;
        Assert.True(battle > lobby, "the battle's text did not grow the atlas");

        UiSystem.SceneStands("lobby");
        (text.Value, text.FontSize) = ("Lobby", 40);
        // The first frame back must already have the lobby's width, and the battle's larger atlas
        // must be gone.
        Assert.Equal(lobby, Drawn());
        Assert.True(grown.IsDestroyed);
        UiSystem.SceneStands("battle");
        // The text is still the small "Lobby", so the width can only come from what was remembered
        // for the battle, not from what the text needs.
        Assert.Equal(battle, Drawn());
    }

    [Fact]
    public void An_atlas_run_full_now_and_then_on_slow_frames_starts_over_at_its_size()
    {
        var gpu = new PatchTaker();
        Graphics.Backend = gpu;
        var text = Add<Text>(0, 0, 1024, 2048);
        (text.Value, text.Wrap) = ("ABCDEFGHIJKL", true);
        List<Texture> atlases = [];

        // Each size makes new glyphs, which fill the atlas every twenty frames or so: on a busy machine's frames, half a
        // second each, that is seconds apart, as a battle's two result pages are.
        for (text.FontSize = 100; text.FontSize < 260; text.FontSize++)
        {
            // The longer step is what sets this apart from the test in which the atlas grows: the
            // atlas fills up just as surely, but with more time between one filling and the next.
            Host.Step(seconds: 0.5);
            if (!atlases.Contains(Commands[0].Texture!))
            {
                atlases.Add(Commands[0].Texture!);
            }
        }

        Assert.True(atlases.Count > 3, $"the atlas ran full {atlases.Count - 1} times");
        // Several atlases of one width show that a full atlas was replaced by an equal one. Their
        // number is checked first, since a single atlas would pass this trivially.
        Assert.All(atlases, atlas => Assert.Equal(atlases[0].Width, atlas.Width));
    }

    [Fact]
    public void A_banner_stamped_in_from_large_to_small_leaves_the_scene_its_atlas_size()
    {
        var gpu = new PatchTaker();
        Graphics.Backend = gpu;
        var page = Add<Text>(0, 0, 1024, 2048);
        (page.Value, page.Wrap, page.FontSize, page.Outline) = (
            "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789",
            true,
            220,
            6
        );
        UiSystem.SceneStands("lobby");
        Host.Step();
        var lobby = Commands[0].Texture!.Width;
        // Puts time between the making of the page's atlas and the banner, so the two do not count
        // as fillings in quick succession.
        Host.Step(seconds: 5);
        var banner = Add<Text>(0, 1024, 1024, 400);
        (banner.Value, banner.FontSize, banner.Outline) = ("Match found!", 104, 9);
        List<Texture> atlases = [];

        // Drawn for a frame or two at each size as it comes in, and then at rest.
        foreach (var scale in (float[])[2.6f, 2.2f, 1.5f, 0.95f, 1.05f, 1, 1, 1, 1])
        {
            // The scale changes the size at which glyphs are needed although the font size stays:
            // 104 at 2.6 is about 270. So each new scale can ask for new glyphs.
            banner.Transform.LocalScale = Vector3.One * scale;
            Host.Step();
            AssertInked(gpu, $"at {scale}");
            if (!atlases.Contains(Commands[0].Texture!))
            {
                atlases.Add(Commands[0].Texture!);
            }
        }

        // Makes sure that the atlas really was replaced on the way, or the equal widths below
        // would prove nothing.
        Assert.True(atlases.Count > 2, $"the atlas ran full {atlases.Count - 1} times as the banner came in");
        Assert.Equal(lobby, Commands[0].Texture!.Width);
        // Leaving and coming back shows the size remembered for the lobby, which the banner must
        // not have raised either.
        UiSystem.SceneStands("battle");
        UiSystem.SceneStands("lobby");
        Host.Step();
        Assert.Equal(lobby, Commands[0].Texture!.Width);
    }

    [Fact]
    public void Text_that_one_frame_cannot_fit_in_the_atlas_is_drawn_whole_from_the_next_frame_on()
    {
        const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var gpu = new PatchTaker();
        Graphics.Backend = gpu;
        var first = Add<Text>(0, 0, 1024, 2048);
        (first.Value, first.Wrap, first.FontSize) = ("Ready", true, 40);
        Host.Step();
        var before = Commands[0].Texture!;
        Host.Step(seconds: 5);

        // Over what an atlas of that size holds, all in one frame long after it was made: the same letters at sizes
        // close enough to lie over each other.
        List<Text> texts = [first];
        // Ten texts, at sizes 200 to 236, with 26 letters each: 260 different glyphs asked for in
        // a single frame.
        for (var size = 200; size < 240; size += 4)
        {
            var text = Add<Text>(0, 0, 1024, 2048);
            (text.Value, text.Wrap, text.FontSize) = (Letters, true, size);
            texts.Add(text);
        }
        first.Value = "";
        // The first step may fall short, since the atlas is found too small while the frame is
        // being built. The second must be complete, and is the one checked.
        Host.Step();
        Host.Step();

        var drawn = Commands.ToArray().Sum(command => command.IndexCount);
        // The emptied first text adds nothing, so 10 * 26 * 6 = 1560 indices are due, summed over
        // the commands in case the texts are split among several.
        Assert.Equal((texts.Count - 1) * Letters.Length * 6, drawn);
        Assert.True(Commands[0].Texture!.Width > before.Width);
        AssertInked(gpu, "in the frame after");
    }

    [Fact]
    public void Text_that_grows_frame_by_frame_fits_in_one_atlas_without_overlapping_what_is_there()
    {
        var text = Add<Text>(0, 0, 1024, 2048);
        text.Value = "K";
        Host.Step();
        var atlas = Commands[0].Texture;
        List<(Vector2 Min, Vector2 Max)> glyphs = [];

        for (text.FontSize = 12; text.FontSize <= 240; text.FontSize++)
        {
            Host.Step();
            var corners = Commands[0].Mesh.Vertices.ToArray().Select(vertex => vertex.Uv).ToArray();
            var glyph = (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
            // Every size must have a place of its own: an area shared with an earlier glyph would
            // mean that one was written over the other.
            Assert.DoesNotContain(glyphs, other => Overlap(glyph, other));
            Assert.Same(atlas, Commands[0].Texture);
            glyphs.Add(glyph);
        }

        // Strict comparisons, so glyphs that merely touch at an edge do not count as overlapping.
        static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
    }

    // At the headless screen's half a device pixel a unit, a picture drawn at its own size in units is drawn at half
    // its size in pixels, where the GPU reads its second level: its largest is left out. Drawn at an eighth of its size
    // in pixels, the GPU reads its fourth level, and the three before it are left out; at a sixteenth, the four before
    // its fifth. Drawn larger, turned so that the driver may count differently, sliced around a
    // stretched middle, edited, without smaller levels, or drawn larger elsewhere too, it is kept whole.
    [Theory]
    [InlineData("own size", 256, 0, ImageType.Simple, 1)]
    [InlineData("a sixteenth of its size", 32, 0, ImageType.Simple, 4)]
    [InlineData("an eighth of its size", 64, 0, ImageType.Simple, 3)]
    [InlineData("an eighth, a quarter turn", 64, 90, ImageType.Simple, 3)]
    [InlineData("three quarters larger", 448, 0, ImageType.Simple, 0)]
    [InlineData("a quarter turn", 256, 90, ImageType.Simple, 1)]
    [InlineData("an eighth of a turn", 256, 45, ImageType.Simple, 0)]
    [InlineData("sliced, stretched", 1024, 0, ImageType.Sliced, 0)]
    [InlineData("edited", 256, 0, ImageType.Simple, 0)]
    [InlineData("no smaller levels", 256, 0, ImageType.Simple, 0)]
    [InlineData("also drawn larger", 256, 0, ImageType.Simple, 0)]
    public void A_picture_drawn_only_smaller_than_it_is_leaves_the_largest_levels_that_it_never_reads_unsent(
        string drawn,
        float side,
        float turn,
        ImageType type,
        int unseen
    )
    {
        // The case's name is also its switch: three of the names change the set-up here and below,
        // so renaming one in the data alone would turn its case into a plain drawing.
        var texture = new Texture(256, 256, pixels => pixels.Fill(255)) { Mipmaps = drawn != "no smaller levels" };
        var sprite = new Sprite(texture, new(0, 0, 256, 256), new(32, 32, 32, 32));
        var image = Add<Image>(100, 100, side, side);
        (image.Sprite, image.Type) = (sprite, type);
        image.Transform.LocalRotation = Quaternion.Euler(0, 0, turn);
        if (drawn == "also drawn larger")
        {
            Add<Image>(500, 500, 448, 448).Sprite = sprite;
        }
        if (drawn == "edited")
        {
            texture.Pixels[0] = 0;
            texture.MarkChanged();
        }

        Host.RunFrames(2);

        // The expected counts rest on this scale. A side of 64 covers 32 pixels, and 256 / 32 = 8
        // is three halvings, so three levels go unread.
        Assert.Equal(0.5f, Screen.PixelScale);
        Assert.Equal(unseen, texture.LevelsUnseenOnScreen);
    }

    [Fact]
    public void A_picture_drawn_large_in_one_scene_is_read_in_the_next_only_as_that_scene_draws_it()
    {
        // The scene's name is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails.
        var scene = DrawingRecord.Scene;
        try
        {
            var texture = new Texture(256, 256, pixels => pixels.Fill(255)) { Mipmaps = true, Drawings = new() };
            var sprite = new Sprite(texture);
            // A banner's stamp, shown larger than the picture for a moment.
            DrawingRecord.Scene = "a battle of a test";
            var large = Add<Image>(500, 500, 448, 448);
            large.Sprite = sprite;
            Host.RunFrames(2);
            Assert.Equal(0, texture.Drawn(measuredOnScreen: true));

            // The lobby after it draws the picture at an eighth of its size, as its first lobby did.
            DrawingRecord.Scene = "a lobby of a test";
            // Switched off, or the large drawing would go on being counted in the lobby too.
            large.SceneObject.SetActive(false);
            Add<Image>(100, 100, 64, 64).Sprite = sprite;
            Host.RunFrames(2);

            Assert.Equal(3, texture.LevelsUnseenOnScreen);
            Assert.Equal(3, texture.Drawn(measuredOnScreen: true));
            // Its file's record in each scene is what that scene's drawings read, for a picture of it read again there.
            Assert.Equal(3, texture.Drawings.LevelsLeftUnread);
            DrawingRecord.Scene = "a battle of a test";
            // Nothing has been drawn since the name changed back, so the 0 comes from the record
            // kept under the battle's name.
            Assert.Equal(0, texture.Drawings.LevelsLeftUnread);
            Assert.Equal(0, texture.LevelsUnseenOnScreen);
        }
        finally
        {
            DrawingRecord.Scene = scene;
        }
    }

    /// <summary>Fails if any quad drawn with the atlas shows none of the picture that its corners point at.</summary>
    private void AssertInked(PatchTaker gpu, string when)
    {
        foreach (var command in Commands)
        {
            foreach (var quad in command.Mesh.Vertices.ToArray().Chunk(4))
            {
                var (min, max) = (
                    quad.Select(v => v.Uv).Aggregate(Vector2.Min),
                    quad.Select(v => v.Uv).Aggregate(Vector2.Max)
                );
                Assert.True(gpu.HasInk(command.Texture!, min, max), $"a glyph drawn {when} is blank");
            }
        }
    }

    /// <summary>Keeps what a GPU would of the pictures that only it holds.</summary>
    private sealed class PatchTaker : IGraphicsBackend
    {
        /// <summary>
        /// A full copy of the pixels for each atlas seen, four bytes a pixel, built up from patches
        /// over many frames.
        /// </summary>
        private readonly Dictionary<Texture, byte[]> mPixels = [];

        public string Name => "patches";
        public (int Width, int Height) ScreenPixels => ((int)Screen.Width, (int)Screen.Height);

        public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands)
        {
            foreach (var command in commands)
            {
                if (command.Texture is PatchedTexture texture)
                {
                    // The buffer is made, all transparent, when a texture is first met, and then
                    // reused: a later patch covers just a region, and the rest must keep what
                    // earlier ones wrote.
                    var pixels = mPixels.TryGetValue(texture, out var held)
                        ? held
                        : mPixels[texture] = new byte[texture.Width * texture.Height * 4];
                    texture.TakePatches(
                        (region, patch) =>
                        {
                            for (var row = 0; row < region.Height; row++)
                            {
                                // The patch is packed tightly while the buffer has the texture's
                                // full width, so rows are copied one by one. In a texture 1024
                                // wide, the first row of a region at (10, 5) goes to byte (5 *
                                // 1024 + 10) * 4 = 20520.
                                patch
                                    .Slice(row * region.Width * 4, region.Width * 4)
                                    .CopyTo(pixels.AsSpan(((region.Y + row) * texture.Width + region.X) * 4));
                            }
                        }
                    );
                }
            }
        }

        public Texture ReadPixels(RenderTarget? target) => new(1, 1);

        /// <summary>Whether any pixel between two texture coordinates is not transparent.</summary>
        public bool HasInk(Texture texture, Vector2 min, Vector2 max)
        {
            // Throws for a texture that was never submitted, which fails the test just as a blank
            // glyph does.
            var pixels = mPixels[texture];
            var (left, right) = ((int)(min.X * texture.Width), (int)(max.X * texture.Width));
            // Texture coordinates run upwards but rows run downwards, so the larger Y gives the
            // upper row: at a height of 1024, 0.5 to 0.75 covers rows 256 to 511.
            var (top, bottom) = ((int)((1 - max.Y) * texture.Height), (int)((1 - min.Y) * texture.Height));
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    // The fourth byte of a pixel is its alpha; one pixel above zero is enough. An
                    // area without pixels counts as blank.
                    if (pixels[(y * texture.Width + x) * 4 + 3] > 0)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }
}
