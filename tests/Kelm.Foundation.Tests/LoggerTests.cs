/*
 * Tests that errors sent to the static SLogger reach the ErrorRecorder that should hold them,
 * despite a sink that throws, tests that run side by side, or recorders made and disposed on many
 * threads. The sinks and ErrorRecorder.WorkOf are shared by the whole process, so each test takes
 * back what it set. WorkOf names the work that the current thread belongs to, by which an error
 * finds its recorder.
 */
namespace Kelm.Foundation.Tests;

public sealed class LoggerTests
{
    [Fact]
    public void Neither_a_failing_sink_nor_a_bad_format_reaches_the_caller_or_loses_the_line()
    {
        SLogger.LogFormatDelegate failing = (_, _) => throw new IOException("disk full");
        // Added before the recorder is made, so its throw comes while the recorder still has to
        // get the line.
        SLogger.ErrorFormatFunc += failing;
        using var log = new ErrorRecorder();
        SLogger.ErrorFormat("id:{0}", 7);
        // The format asks for a second argument where there is one; the line is then kept as the
        // raw format with its arguments in brackets.
        SLogger.ErrorFormat("id:{1}", 7);
        SLogger.ErrorFormatFunc -= failing;

        Assert.Equal(["[error]id:7", "[error]id:{1} [7]"], log.Errors);
    }

    [Fact]
    public void Recorders_side_by_side_each_take_their_own_work_and_all_take_an_error_of_no_known_work()
    {
        // The value flows into threads started from the one that set it, so a worker inherits its
        // owner's name, while the test's own thread keeps null.
        var work = new AsyncLocal<string?>();
        ErrorRecorder.WorkOf = () => work.Value;
        try
        {
            // Each made by a piece of work of its own, as tests that run at once make them; each error comes from a
            // thread that the work starts in turn, as a server's own thread logs one, while the other recorder lives.
            var recorders = new Dictionary<string, ErrorRecorder>();
            var made = new Barrier(2);
            var said = new Barrier(2);
            var owners = new[] { "ada", "bo" }
                .Select(name => new Thread(() =>
                {
                    work.Value = name;
                    var recorder = new ErrorRecorder();
                    lock (recorders)
                    {
                        recorders[name] = recorder;
                    }

                    // Neither thread logs until both recorders exist; otherwise an error could not
                    // land in the wrong one.
                    made.SignalAndWait(TestContext.Current.CancellationToken);
                    var worker = new Thread(() => SLogger.Error(name));
                    worker.Start();
                    worker.Join();
                    said.SignalAndWait(TestContext.Current.CancellationToken);
                }))
                .ToList();
            owners.ForEach(owner => owner.Start());
            owners.ForEach(owner => owner.Join());
            // Of no known work, as a thread that a process-wide service started before any test.
            SLogger.Error("nobody's");
            using var outside = new ErrorRecorder();
            foreach (var recorder in recorders.Values)
            {
                recorder.Dispose();
            }

            Assert.Equal(["[error]ada", "[error]nobody's"], recorders["ada"].Errors);
            Assert.Equal(["[error]bo", "[error]nobody's"], recorders["bo"].Errors);
            work.Value = "ada";
            // The recorder of ada is disposed by now, so no live one has this work, and the one
            // that remains takes the error.
            SLogger.Error("ada's again");
            Assert.Equal(["[error]ada's again"], outside.Errors);
            made.Dispose();
            said.Dispose();
        }
        finally
        {
            ErrorRecorder.WorkOf = null;
        }
    }

    [Fact]
    public void Recorders_made_and_ended_on_many_threads_at_once_each_take_their_errors_and_leave_none_behind()
    {
        var (errors, formats) = (SLogger.ErrorFunc, SLogger.ErrorFormatFunc);
        var lost = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable
            .Range(0, 16)
            .Select(thread => new Thread(() =>
            {
                for (var round = 0; round < 200; round++)
                {
                    // The text is unique to thread and round, so errors taken from other threads
                    // don't matter. Exactly two must match, one from each call, which shows a lost
                    // line as well as a doubled one.
                    var said = $"{thread}:{round}";
                    using var recorder = new ErrorRecorder();
                    SLogger.Error(said);
                    SLogger.ErrorFormat("{0}", said);
                    if (recorder.Errors.Count(error => error == $"[error]{said}") != 2)
                    {
                        lost.Add(said);
                    }
                }
            }))
            .ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        Assert.Empty(lost);
        Assert.Same(errors, SLogger.ErrorFunc);
        Assert.Same(formats, SLogger.ErrorFormatFunc);
    }
}
