namespace Kelm.Foundation.Tests;

public sealed class LoggerTests
{
    [Fact]
    public void Neither_a_failing_sink_nor_a_bad_format_reaches_the_caller_or_loses_the_line()
    {
        SLogger.LogFormatDelegate failing = (_, _) => throw new IOException("disk full");
        SLogger.ErrorFormatFunc += failing;
        using var log = new ErrorRecorder();
        SLogger.ErrorFormat("id:{0}", 7);
        SLogger.ErrorFormat("id:{1}", 7);
        SLogger.ErrorFormatFunc -= failing;

        Assert.Equal(["[error]id:7", "[error]id:{1} [7]"], log.Errors);
    }
}
