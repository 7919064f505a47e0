namespace Kelm.Engine.Tests;

/// <summary>A test on a fresh headless host. It fails if the engine logs an error that the test does not take.</summary>
public abstract class HostedTest : IDisposable
{
    private readonly Action<EngineLogLevel, string> mOuterSink = EngineLog.Sink;

    protected HostedTest() =>
        EngineLog.Sink = (level, text) =>
        {
            if (level == EngineLogLevel.Error)
            {
                Errors.Add(text);
            }
        };

    protected HeadlessHost Host { get; } = new() { FrameSeconds = 0.1 };
    protected List<string> Errors { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.Sink = mOuterSink;
        Assert.Empty(Errors);
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"Expected {expected}, not {actual}.");
}
