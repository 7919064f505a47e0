using Google.Protobuf;
using Kelm.Common;

namespace Kelm.Data.Tests;

/// <summary>A store of its own and the errors that it logs. The logger is shared, so these tests run in turn.</summary>
[Collection(nameof(TableTest))]
public abstract class TableTest : IDisposable
{
    private readonly ErrorRecorder mLog = new();
    private readonly Action<string> mPlatformLog = Table.PlatformErrorLog;
    private readonly List<string> mPlatformErrors = [];

    protected TableTest() => Table.PlatformErrorLog = mPlatformErrors.Add;

    protected Table Table { get; } = new();

    protected IReadOnlyList<string> Errors => [.. mLog.Errors.Select(error => error.Replace("[error]", ""))];

    /// <summary>What reached the platform's own log.</summary>
    protected IReadOnlyList<string> PlatformErrors => mPlatformErrors;

    public void Dispose()
    {
        mLog.Dispose();
        Table.PlatformErrorLog = mPlatformLog;
    }

    protected void Load(params IEnumerable<IMessage> rows) => Table.Reload(new MemoryTableFiles().Add(rows).Read);
}
