namespace Kelm.Engine.Tests;

/// <summary>A headless host with a root canvas whose units are screen pixels. A logged error fails the test.</summary>
public abstract class UiTest : IDisposable
{
    private readonly Action<EngineLogLevel, string> mOuterSink = EngineLog.Sink;

    protected UiTest()
    {
        EngineLog.Sink = (_, text) => Errors.Add(text);
        Canvas = UiSystem.CreateRoot();
    }

    protected HeadlessHost Host { get; } = new() { FrameSeconds = 0.125 };
    protected Canvas Canvas { get; }
    protected List<string> Errors { get; } = [];
    protected List<string> Heard { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.Sink = mOuterSink;
        Assert.Empty(Errors);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(
            Vector2.Distance(expected, actual) < 0.05f,
            $"expected ({expected.X}, {expected.Y}), got ({actual.X}, {actual.Y})"
        );

    /// <summary>A rectangle placed by its lower left corner, from its parent's.</summary>
    protected RectTransform Box(float x, float y, float width, float height, Component? parent = null)
    {
        var rect = (parent ?? Canvas).Transform.AddRect("box");
        rect.AnchorMax = Vector2.Zero;
        rect.SetOffsets(new(x, y), new(x + width, y + height));
        return rect;
    }

    /// <summary>A component on a new box that catches touches.</summary>
    protected T Add<T>(float x, float y, float width, float height, Component? parent = null)
        where T : Component
    {
        var node = Box(x, y, width, height, parent).SceneObject;
        var component = node.AddComponent<T>();
        node.GetOrAddComponent<Graphic>();
        return component;
    }

    protected void Drag(params Vector2[] path)
    {
        Input.PressPointer(Input.MouseId, path[0]);
        foreach (var point in path)
        {
            Input.MovePointer(Input.MouseId, point);
            Host.Step();
        }
        Input.ReleasePointer(Input.MouseId, path[^1]);
        Host.Step();
    }
}
