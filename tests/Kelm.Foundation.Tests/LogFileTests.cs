/*
 * Tests a log file for bounded size, for counting repeated lines instead of writing them all, and
 * for outliving a full disk. Each test opens a LogFile on game.log in a temporary folder of its
 * own, writes through WriteLine or Take, and reads the file back only after closing the log, since
 * closing writes the last counts. What Take returns is what a console would show, and is compared
 * with the file. Lines that differ only by numbers are one kind, so Word spells numbers in letters
 * where a test needs many kinds.
 */
using System.Text.RegularExpressions;

namespace Kelm.Foundation.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The time takes twelve characters and the space one, which is why the tests cut a line at
    /// [13..] to get its text alone.
    /// </summary>
    private static readonly Regex Stamped = new(@"^\d\d:\d\d:\d\d\.\d\d\d ", RegexOptions.Compiled);

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-log-").FullName;

    private string Path => System.IO.Path.Combine(mFolder, "game.log");

    private string OlderPath => LogFile.OlderPath(Path);

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    [Fact]
    public void The_log_keeps_to_its_size_with_one_older_file_and_a_new_run_starts_its_own()
    {
        const long most = 16 * 1024;
        // A stamped line takes about 35 bytes, so 2,000 of them come to some 70,000, well past the
        // 32,768 that two full files hold: the log has to change files more than once and let its
        // oldest lines go.
        using (var log = new LogFile(Path, most))
        {
            // Lines of many kinds, none counted away.
            for (var i = 0; i < 2000; i++)
            {
                log.WriteLine($"line {Word(i)} of many kinds");
            }
        }

        Assert.Equal([Path, OlderPath], Directory.GetFiles(mFolder).Order(StringComparer.Ordinal));
        Assert.All([Path, OlderPath], file => Assert.InRange(new FileInfo(file).Length, 1, most));
        var lines = File.ReadAllLines(OlderPath).Concat(File.ReadAllLines(Path)).ToList();
        Assert.All(lines, line => Assert.Matches(Stamped, line));
        Assert.EndsWith($"line {Word(1999)} of many kinds", lines[^1]);
        // The two files hold the latest lines, one after the other.
        var first = 2000 - lines.Count;
        // If 900 lines are left, they must be numbers 1100 to 1999; a line lost or doubled where
        // one file gave way to the next would break the run.
        Assert.Equal(
            Enumerable.Range(first, lines.Count).Select(i => $"line {Word(i)} of many kinds"),
            lines.Select(line => line[13..])
        );

        // Opening the same path again makes the last run's file the older one, so the new file
        // holds a single line.
        using (var again = new LogFile(Path, most))
        {
            again.WriteLine("the next run");
        }

        Assert.EndsWith($"line {Word(1999)} of many kinds", File.ReadAllLines(OlderPath)[^1]);
        Assert.EndsWith("the next run", Assert.Single(File.ReadAllLines(Path)));
    }

    [Fact]
    public void Lines_of_one_kind_past_the_first_few_are_counted_and_a_huge_one_is_cut()
    {
        // What a console that shows the log gets.
        var shown = new List<string?>();
        using (var log = new LogFile(Path))
        {
            // Line i carries 100,001 + i, so the hundredth says 100100 and the last 101234, as the
            // counts below quote them. The two kinds alternate, which shows that each is counted
            // by itself.
            for (var i = 0; i < 1234; i++)
            {
                // One kind: they differ only by their numbers.
                shown.Add(log.Take($"cannot save {100_001 + i}.player: no room"));
                shown.Add(log.Take($"signed in {i}"));
            }
            shown.Add(log.Take(new string('W', 1_000_000)));
            shown.Add(log.Take("a line of its own"));
        }

        var lines = File.ReadAllLines(Path).Select(line => line[13..]).ToList();
        // Take gives null for a line that is only counted, and OfType leaves those out. The totals
        // are written at the close, after the last Take, so the file alone has them.
        Assert.Equal(lines.Where(line => !line.Contains(" in all, ")), shown.OfType<string>());
        Assert.Equal(
            [.. Enumerable.Range(0, LogFile.LinesPerKind).Select(i => $"cannot save {100_001 + i}.player: no room")],
            lines.Where(line => line.StartsWith("cannot save"))
        );
        Assert.Equal(
            [
                "100 lines of this kind so far, of which the first 10 are written; the last: cannot save 100100.player: no room",
                "1000 lines of this kind so far, of which the first 10 are written; the last: cannot save 101000.player: no room",
                "1234 lines of this kind in all, of which the first 10 are written; the last: cannot save 101234.player: no room",
            ],
            lines.Where(line => line.Contains("lines of this kind") && line.EndsWith("no room"))
        );
        Assert.Contains(
            "1234 lines of this kind in all, of which the first 10 are written; the last: signed in 1233",
            lines
        );
        var huge = Assert.Single(lines, line => line.StartsWith('W'));
        Assert.InRange(huge.Length, 16_000, 17_000);
        // Two totals follow it, one for each kind that went past its first ten; a kind of one line
        // gets none.
        Assert.Equal("a line of its own", lines[^3]);
    }

    [Fact]
    public void A_kind_that_goes_quiet_is_written_again_and_one_that_keeps_coming_stays_counted()
    {
        var clock = new Clock();
        var shown = new List<string?>();
        using (var log = new LogFile(Path, time: clock))
        {
            // A long game: each sign-in writes its line, between which a complaint keeps coming.
            for (var signIn = 0; signIn < 3 * LogFile.LinesPerKind; signIn++)
            {
                shown.Add(log.Take($"signed in as player {signIn}"));
                for (var moment = 0; moment < 4; moment++)
                {
                    // Four steps of half the quiet time put two whole ones between sign-ins, so
                    // each sign-in starts its kind afresh, while the complaint is back after half
                    // of one and stays counted.
                    clock.Now += RepeatLimit.QuietTime / 2;
                    shown.Add(log.Take($"cannot save {signIn * 4 + moment}.player: no room"));
                }
            }

            // A burst past the few, then a quiet spell: the count of the burst comes before the next line of its kind.
            for (var burst = 0; burst < 15; burst++)
            {
                shown.Add(log.Take($"battle {burst} entered"));
            }
            // Time stood still during the burst, so ten lines were written and five only counted;
            // exactly one quiet time is enough to end that count.
            clock.Now += RepeatLimit.QuietTime;
            shown.Add(log.Take("battle 15 entered"));
        }

        var lines = File.ReadAllLines(Path).Select(line => line[13..]).ToList();
        // What the console got is what was written, but for the counts told as the log closed.
        var given = shown.OfType<string>().SelectMany(line => line.Split('\n')).ToList();
        Assert.Equal(lines.Take(given.Count), given);
        Assert.Equal(3 * LogFile.LinesPerKind, lines.Count(line => line.StartsWith("signed in as")));
        Assert.Equal(LogFile.LinesPerKind, lines.Count(line => line.StartsWith("cannot save")));
        // Twelve lines name a battle: 0 to 9 are the first ten, 10 is the count and 11 the line
        // after the quiet spell. The filter leaves out the eight from 1 to 8.
        Assert.Equal(
            [
                "battle 0 entered",
                "battle 9 entered",
                "15 lines of this kind in all, of which the first 10 are written; the last: battle 14 entered",
                "battle 15 entered",
            ],
            lines.Where(line => line.Contains("battle")).Where((_, i) => i is 0 or >= 9)
        );
    }

    [Fact]
    public void A_full_disk_drops_lines_without_a_throw_and_the_log_says_how_many_once_it_takes_them_again()
    {
        // The mount is tried only in a privileged process, and a failed mount skips the test as
        // well. It covers the test's own folder, so only those 64 KB fill up.
        Assert.SkipUnless(
            Environment.IsPrivilegedProcess && FullDisk.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mFolder),
            "A small filesystem takes root to mount."
        );
        try
        {
            var filler = System.IO.Path.Combine(mFolder, "filler");
            using (var log = new LogFile(Path))
            {
                log.WriteLine("before");
                FullDisk.Fill(filler);
                // More than the log's last page holds, of kinds enough that none is counted away.
                for (var i = 0; i < 200; i++)
                {
                    log.WriteLine($"lost {Word(i)} {new string('x', 100)}");
                }

                File.Delete(filler);
                log.WriteLine("after");
            }

            var lines = File.ReadAllLines(Path);
            Assert.All(lines, line => Assert.Matches(Stamped, line));
            var told = Assert.Single(lines, line => line.Contains("lines of the log were dropped"));
            // The stamp is the first word of the notice and the number the second. Each of the 200
            // lines must be either in the file or in that number.
            var dropped = int.Parse(told.Split(' ')[1]);
            Assert.Equal(200, dropped + lines.Count(line => line.Contains(" lost ")));
            Assert.InRange(dropped, 1, 200);
            Assert.Contains("No space left on device", told);
            Assert.Equal(("before", told, "after"), (lines[0][13..], lines[^2], lines[^1][13..]));
        }
        finally
        {
            FullDisk.Run("umount", mFolder);
        }
    }

    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now = DateTimeOffset.UnixEpoch;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>A word of letters alone for each number, so that no two are one kind.</summary>
    private static string Word(int number)
    {
        var word = "";
        // The body runs at least once, so 0 gives "a". The number is written in base 26 with a as
        // zero: 26 gives "ba", and 1999 gives x, then y, then c, hence "cyx".
        do
        {
            word = (char)('a' + number % 26) + word;
            number /= 26;
        } while (number > 0);
        return word;
    }
}
