using Google.Protobuf;
using Kelm.Common;

namespace Kelm.Data.Tests;

/// <summary>A store of its own and the errors that it logs. The logger is shared, so these tests run in turn.</summary>
[Collection(nameof(TableTest))]
public abstract class TableTest : IDisposable
{
    protected TableTest()
    {
        SLogger.ErrorFunc += Record;
        SLogger.ErrorFormatFunc += RecordFormat;
    }

    protected Table Table { get; } = new();

    protected List<string> Errors { get; } = [];

    public void Dispose()
    {
        SLogger.ErrorFunc -= Record;
        SLogger.ErrorFormatFunc -= RecordFormat;
    }

    protected void Load(params IEnumerable<IMessage> rows) => Table.Reload(new MemoryTableFiles().Add(rows).Read);

    private void Record(string content) => Errors.Add(content.Replace("[error]", ""));

    private void RecordFormat(string format, object?[] args) => Record(string.Format(format, args));
}
