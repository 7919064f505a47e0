using System.Text;
using Kelm.Bundles;

namespace Kelm.Engine.Tests;

public sealed class TemplateMembersTests : IDisposable
{
    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("kelm-members-");
    private readonly HeadlessHost mHost = new();

    public void Dispose()
    {
        mHost.Dispose();
        mFolder.Delete(recursive: true);
    }

    // Each type comes twice with different values, so that a value given to the wrong member shows.
    [Fact]
    public void A_template_gives_every_field_and_property_its_own_value()
    {
        var dial = Read<Dial>(
            """
            "Low": "0.25", "High": "-4.5", "Count": "7", "Rank": "-3", "Shown": "true", "Locked": "false",
            "Face": "Round", "Back": "Square", "Title": "a", "Caption": "b", "Offset": ["1", "2"], "Tint": "#336699",
            "Limit": "12", "Floor": null, "Lines": ["x", "y"], "Marks": ["4", "5"], "Depth": "9", "Wear": "0.5",
            "Spread": "3", "Handle": "needle", "Setting": {"Turns": "2", "Label": "c"}, "Stop": {"Step": "6"},
            "Notch": "8"
            """
        );

        Assert.Equal(
            (0.25f, -4.5f, 7, -3, true, false, Face.Round, Face.Square, "a", "b"),
            (
                dial.Low,
                dial.High,
                dial.Count,
                dial.Rank,
                dial.Shown,
                dial.Locked,
                dial.Face,
                dial.Back,
                dial.Title,
                dial.Caption
            )
        );
        Assert.Equal(
            (new Vector2(1, 2), new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1)),
            (dial.Offset, dial.Tint)
        );
        Assert.Equal(((int?)12, (int?)null), (dial.Limit, dial.Floor));
        Assert.Equal(["x", "y"], dial.Lines);
        Assert.Equal([4, 5], dial.Marks);
        // Declared on the base, and overridden.
        Assert.Equal((9, 0.5f * 2), (dial.Depth, dial.Wear));
        Assert.Equal(3L, dial.Spread);
        // Declared again below the base's: the component's own takes the value.
        Assert.Equal((8, 0), (dial.Notch, ((Gauge)dial).Notch));
        Assert.Same(dial.Transform.GetChild(0).SceneObject, dial.Handle);
        Assert.Equal((2, "c"), (dial.Setting.Turns, dial.Setting.Label));
        // A value's property is written into its box, and the box into the member.
        Assert.Equal(6, dial.Stop.Step);
    }

    [Fact]
    public void A_null_gives_a_value_typed_property_its_default()
    {
        var dial = Read<Dial>(""" "Count": null, "Face": null, "Offset": null, "Title": null """);

        Assert.Equal((0, Face.Round, Vector2.Zero, null), (dial.Count, dial.Face, dial.Offset, dial.Title));
    }

    private T Read<T>(string members)
        where T : Component
    {
        var path = Path.Combine(mFolder.FullName, $"{Guid.NewGuid():N}.ab");
        var template = $$$"""
            {"name": "dial", "components": {"{{{typeof(T).Name}}}": { {{{members}}} } },
             "children": [{"name": "needle", "components": {}}]}
            """;
        File.WriteAllBytes(path, BundleFile.Write([("/res/t/dial.prefab", Encoding.UTF8.GetBytes(template))]));
        var bundle = Bundle.Open(path) ?? throw new InvalidDataException($"{path} did not open");
        var root = Assert.IsType<SceneObject>(bundle.LoadAsset<SceneObject>("dial.prefab"));
        var component = root.GetComponent<T>() ?? throw new InvalidDataException($"{typeof(T).Name} was not made");
        bundle.Close(destroyLoaded: false);
        return component;
    }

    public enum Face
    {
        Round,
        Square,
    }

    [Serializable]
    public sealed class Setting
    {
        public int Turns { get; set; }
        public string Label { get; set; } = "";
    }

    public struct Stop
    {
        public int Step { get; set; }
    }

    public abstract class Gauge : Behaviour
    {
        public int Depth { get; set; }
        public virtual float Wear { get; set; }
        public long Spread;
        public int Notch { get; set; }
    }

    public sealed class Dial : Gauge
    {
        public float Low { get; set; }
        public float High { get; set; }
        public int Count { get; set; }
        public int Rank { get; set; }
        public bool Shown { get; set; }
        public bool Locked { get; set; }
        public Face Face { get; set; } = Face.Square;
        public Face Back { get; set; }
        public string? Title { get; set; } = "unset";
        public string Caption { get; set; } = "";
        public Vector2 Offset { get; set; } = Vector2.One;
        public Color Tint { get; set; }
        public int? Limit { get; set; }
        public int? Floor { get; set; } = 1;
        public List<string> Lines { get; set; } = [];
        public int[] Marks { get; set; } = [];
        public SceneObject? Handle { get; set; }
        public Setting Setting { get; set; } = new();
        public Stop Stop { get; set; }
        public new int Notch { get; set; }

        public override float Wear
        {
            get => base.Wear;
            set => base.Wear = value * 2;
        }
    }
}
