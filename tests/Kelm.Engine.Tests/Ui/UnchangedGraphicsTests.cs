/*
 * Builds one sample screen, lets it be drawn, changes it, and compares its triangles with those of
 * a second screen that got the same change before its first frame. One test goes through the named
 * changes in Changes, the other through each setting that Settings finds on a panel, an image and
 * a text. Both use the same canvas, so the first screen is destroyed and a frame is run before the
 * second is built. Triangles turns the camera's draw list into strings, which makes the comparison
 * one of values.
 */
namespace Kelm.Engine.Tests;

/// <summary>
/// A graphic that nothing has changed is drawn again from what it drew the frame before; whatever changes, the screen
/// must show what a screen built afresh in that state shows.
/// </summary>
public sealed class UnchangedGraphicsTests : UiTest
{
    /// <summary>
    /// Shared by all screens, so kept and fresh ones draw with the same texture. The border of 16
    /// gives the sliced icon its nine parts.
    /// </summary>
    private static readonly Sprite Picture = new(
        new Texture(64, 64) { Name = "picture" },
        new(0, 0, 64, 64),
        new(16, 16, 16, 16)
    );

    /// <summary>
    /// Each name needs a case in Change. One without a case would leave the screen as it was and
    /// fail the check that the picture has changed.
    /// </summary>
    public static TheoryData<string> Changes =>
        [
            "nothing",
            "text",
            "text colour",
            "panel colour",
            "moved",
            "parent moved",
            "resized",
            "turned",
            "hidden",
            "switched off",
            "faded",
            "clipped",
            "filled",
            "sprite",
            "greyed",
            "pressed",
            "laid out",
            "fitted",
        ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_screen_changed_after_its_frames_shows_what_the_same_screen_built_afresh_shows(string change)
    {
        var kept = Build();
        // Several frames run first, so that the change meets graphics that are already being drawn
        // again from the frame before.
        Host.RunFrames(3);
        var before = Triangles();
        Change(kept, change);
        Host.RunFrames(2);
        var shown = Triangles();
        // Only "pressed" holds the pointer down; still held, it would carry over to the fresh
        // screen before that one is changed.
        Input.ReleasePointer(Input.MouseId, new Vector2(200, 140));
        kept.Window.SceneObject.Destroy();
        // Runs a frame without the old window, so none of its triangles are left in the draw list.
        Host.Step();

        var fresh = Build();
        Change(fresh, change);
        Host.RunFrames(2);

        Assert.NotEmpty(shown);
        // Shows that the change can be seen at all. Without this, a change with no effect would
        // pass the comparison below and prove nothing.
        Assert.Equal(change == "nothing", before.SequenceEqual(shown));
        Assert.Equal(Triangles(), shown);
    }

    [Fact]
    public void Every_setting_of_a_panel_an_image_and_a_text_shows_as_soon_as_it_changes()
    {
        foreach (var (kind, member) in Settings())
        {
            var kept = Build();
            Host.RunFrames(2);
            Set(kept, kind, member);
            // A single frame is allowed here, so a setting that shows one frame late fails.
            Host.Step();
            var shown = Triangles();
            kept.Window.SceneObject.Destroy();
            Host.Step();

            var fresh = Build();
            Set(fresh, kind, member);
            Host.Step();
            Assert.True(Triangles().SequenceEqual(shown), $"{kind.Name}.{member.Name} was drawn as it was before");
            // The screens of all settings share one canvas, so each must be gone before the next
            // is built.
            fresh.Window.SceneObject.Destroy();
            Host.Step();
        }
    }

    /// <summary>
    /// Pairs each kind with the members declared by Graphic or a class derived from it, which
    /// leaves out what they inherit from further up. Material is skipped, as Other has no value to
    /// put in its place. A new setting is picked up by itself, but one of a type unknown to Other
    /// makes the test throw.
    /// </summary>
    private static IEnumerable<(Type Kind, DataMember Member)> Settings()
    {
        foreach (var kind in new[] { typeof(Panel), typeof(Image), typeof(Text) })
        {
            foreach (var member in DataMember.Of(kind))
            {
                if (
                    member.Info.DeclaringType!.IsAssignableTo(typeof(Graphic))
                    && member.Name != nameof(Graphic.Material)
                )
                {
                    yield return (kind, member);
                }
            }
        }
    }

    private static void Set(Screen screen, Type kind, DataMember member)
    {
        // Picks the one graphic of that kind that Build made; the cast gives the three branches a
        // common type.
        var graphic =
            kind == typeof(Panel) ? screen.Plate
            : kind == typeof(Image) ? screen.Icon
            : (Graphic)screen.Label;
        // The declared type goes along because a null value does not tell what may replace it. A
        // null sprite becomes Picture, for example, and a null font the bold built-in one.
        member.Set(graphic, Other(member.Get(graphic), member.Type));
    }

    /// <summary>A value unlike the one given, of a kind that a graphic's settings take.</summary>
    private static object? Other(object? value, Type type) =>
        value switch
        {
            float number => number + 3,
            int number => number + 5,
            bool flag => !flag,
            string text => text + " 12",
            Color color => new Color(1 - color.R, color.G * 0.5f, 1 - color.B, color.A * 0.7f),
            Enum choice => Enum.GetValues(type).Cast<object>().First(other => !other.Equals(choice)),
            Sprite => null,
            null when Nullable.GetUnderlyingType(type) == typeof(Color) => new Color(0.1f, 0.8f, 0.3f),
            null when type == typeof(Sprite) => Picture,
            null when type == typeof(Font) => Font.BuiltIn(FontWeight.Bold),
            Font => null,
            _ => throw new InvalidOperationException($"no other value for a {type.Name}"),
        };

    /// <summary>
    /// Applies one named change through the same properties for the kept and the fresh screen.
    /// Relative changes such as "moved" rely on both starting from what Build sets.
    /// </summary>
    private static void Change(Screen screen, string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "text":
                screen.Label.Value = "Score 12";
                break;
            case "text colour":
                screen.Label.Color = new Color(1, 0.8f, 0.2f);
                break;
            case "panel colour":
                screen.Plate.Color = new Color(0.2f, 0.6f, 0.3f);
                break;
            case "moved":
                screen.Plate.RectTransform.AnchoredPosition += new Vector2(13, -7.5f);
                break;
            // The plate, label and icon move on the screen though none of their own settings
            // change.
            case "parent moved":
                screen.Root.AnchoredPosition += new Vector2(-21, 4);
                break;
            case "resized":
                screen.Plate.RectTransform.SizeDelta += new Vector2(40, 10);
                break;
            case "turned":
                screen.Root.LocalEulerAngles = new Vector3(0, 0, 15);
                break;
            // Takes the label and the icon away with the plate; the root's own panel still draws,
            // so the picture is not empty.
            case "hidden":
                screen.Plate.SceneObject.SetActive(false);
                break;
            case "switched off":
                screen.Icon.Enabled = false;
                break;
            case "faded":
                screen.Root.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
                break;
            // The window's right edge goes from 520 to 370. The icon starts at 40 + 10 + 330 = 380
            // and vanishes whole, and the plate, which ends at 450, is cut.
            case "clipped":
                screen.Window.OffsetMax -= new Vector2(150, 0);
                break;
            case "filled":
                (screen.Icon.Type, screen.Icon.FillMethod, screen.Icon.FillAmount) = (
                    ImageType.Filled,
                    FillMethod.Radial,
                    0.4f
                );
                break;
            // The texture stays the same, so the change shows only in the texture coordinates and
            // the narrower border.
            case "sprite":
                screen.Icon.Sprite = new Sprite(Picture.Texture, new(0, 0, 32, 32), new(8, 8, 8, 8));
                break;
            case "laid out":
                screen.Plate.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 12;
                break;
            case "fitted":
                screen.Label.SceneObject.AddComponent<ContentSizeFitter>().FitWidth = true;
                break;
            // The point lies on the plate, which covers 50 to 450 across and 80 to 200 up, so its
            // button is the one pressed.
            case "pressed":
                Input.PressPointer(Input.MouseId, new Vector2(200, 140));
                break;
            case "greyed":
                screen.Plate.SceneObject.AddComponent<Toggle>().Interactable = false;
                break;
        }
    }

    /// <summary>
    /// Nests a clipped window, a root panel, a button plate, and a label and an icon on the plate,
    /// so that a change higher up must reach graphics several levels below. Shadows, outlines,
    /// borders and a sliced sprite are switched on so that their settings have something to draw.
    /// The boxes are placed from their parents' lower left corners.
    /// </summary>
    private Screen Build()
    {
        var window = Box(0, 0, 520, 400);
        window.SceneObject.AddComponent<Clip>();
        var root = Box(40, 60, 440, 300, window);
        var backing = root.SceneObject.AddComponent<Panel>();
        (backing.Color, backing.Radius) = (new Color(0.1f, 0.15f, 0.3f, 0.8f), 12);
        var plate = Box(10, 20, 400, 120, root).SceneObject.AddComponent<Panel>();
        plate.SceneObject.AddComponent<Button>().Sink = 4;
        (plate.Lip, plate.Edge, plate.Shadow, plate.Border, plate.Radius) = (8, 4, 6, 2, 20);
        plate.Color = new Color(0.9f, 0.5f, 0.1f);
        var label = Box(20, 20, 300, 80, plate).SceneObject.AddComponent<Text>();
        (label.Value, label.Outline, label.Shadow, label.Alignment) = ("Score 3", 2, 3, Alignment.Left);
        var icon = Box(330, 30, 64, 64, plate).SceneObject.AddComponent<Image>();
        (icon.Sprite, icon.Type) = (Picture, ImageType.Sliced);
        return new(window, root, plate, label, icon);
    }

    // Each triangle by its corners' places on the screen, texture coordinates, colours and texture, in drawing order.
    private List<string> Triangles()
    {
        List<string> found = [];
        foreach (var command in Canvas.Camera!.DrawList.Commands)
        {
            var vertices = command.Mesh.Vertices.ToArray();
            // A command draws only its own range of the mesh's indices: skip FirstIndex, take
            // IndexCount, then group them by three.
            foreach (var corners in command.Mesh.Indices.ToArray()[command.FirstIndex..][..command.IndexCount].Chunk(3))
            {
                // Positions are put in world space first, so a moved parent shows even where the
                // mesh is the same. Rounding to three and five decimals hides tiny differences of
                // floating point.
                found.Add(
                    string.Join(
                        " ",
                        corners.Select(i =>
                            $"{command.LocalToWorld.TransformPoint(vertices[i].Position):F3} {vertices[i].Uv:F5} {vertices[i].Color}"
                        )
                    ) + $" {command.Texture?.Name} {command.Material?.Shader.Kind}"
                );
            }
        }
        return found;
    }

    /// <summary>
    /// Holds the parts of one built screen that Change and Set reach for.
    /// </summary>
    private sealed record Screen(RectTransform Window, RectTransform Root, Panel Plate, Text Label, Image Icon);
}
