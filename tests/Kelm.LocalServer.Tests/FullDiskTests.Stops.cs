using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>Stops on a full disk, and the records that they name as not saved.</summary>
    public sealed class Stops : FullDiskTests
    {
        // Far longer than a save of a few records takes on a busy machine.
        private static readonly TimeSpan SaveUnderWay = TimeSpan.FromSeconds(30);

        [Fact]
        public void A_stop_on_a_full_disk_names_the_records_whose_kept_changes_it_could_not_save()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var server = new ServerProcess(mFolder).Untimed();
            // A failed save may free a page that the server's next try of its kept records (every 5 s) then takes, and the
            // line saying so may reach the log only after the disk is filled again: until a stop finds that the disk took
            // none, the disk is freed and filled again and the logins made anew. Beside the other classes each attempt
            // takes longer, and so sees more of those tries.
            for (var attempt = 0; ; attempt++)
            {
                Assert.True(attempt < 6, "The disk kept taking the record.");
                Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete);
                server.Log.Clear();
                using (var rig = Rig.Of(server, server.Start()))
                {
                    if (attempt == 0)
                    {
                        rig.SignIn("Ada").Dispose();
                        rig.SignIn("Bo").Dispose();
                    }

                    FillSettled($"{mFiller}.{attempt}");

                    // A second later, so that the login changes the record, which the disk cannot take. Bo's too: the stop
                    // frees a page of the server's address, which one record's save would fit in.
                    Thread.Sleep(1100);
                    var (result, ada) = rig.Login("Ada");
                    Assert.Equal(RetOk, result);
                    ada.Dispose();
                    (result, var bo) = rig.Login("Bo");
                    Assert.Equal(RetOk, result);
                    bo.Dispose();
                    Fill($"{mFiller}.{attempt}.after");
                }

                var uid = UidOf("Ada");
                Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);

                // The last lines of the error output may still be on their way once the process has ended.
                List<string> Told() =>
                    [.. server.Log.Where(line => line.Contains("stopping without", StringComparison.Ordinal))];
                var since = Stopwatch.GetTimestamp();
                while (Told().Count == 0 && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(5))
                {
                    Thread.Sleep(50);
                }

                var told = Told();
                var isNamed = told.Count == 1 && told[0].Contains($"{uid}", StringComparison.Ordinal);
                if (isNamed || !server.Log.Any(line => line.Contains("saved the records", StringComparison.Ordinal)))
                {
                    Assert.True(isNamed, $"The stop logged: {string.Join(" | ", server.Log)}");
                    return;
                }
            }
        }

        [Fact]
        public void A_stop_on_a_full_disk_names_no_record_that_a_later_change_saved()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var server = new ServerProcess(mFolder).Untimed();
            using (var rig = Rig.Of(server, server.Start()))
            {
                rig.SignIn("Ada").Dispose();
                rig.SignIn("Bo").Dispose();
                rig.SignIn("Cy").Dispose();
                List<Line> lines = [];
                var room = $"{mFiller}.room";
                // The server tries the kept records again every 5 s: should a try fall while the disk has room, Bo's and Cy's
                // are saved, and the logins are made anew. The disk tells, not the server's log, which a busy machine has
                // the test read some time after the server wrote it; and each try fills the disk afresh, as what a try
                // before left filled would leave no room to make.
                for (var i = 0; ; i++)
                {
                    Assert.True(i < 3, "The disk kept taking the records.");
                    lines.ForEach(line => line.Dispose());
                    FillSettled(room);
                    var saved = (StoredLoginOf("Bo"), StoredLoginOf("Cy"));

                    // A second later, so that each login changes its record, which the disk cannot take.
                    Thread.Sleep(1100);
                    // Two of them, whose saves together take more than the page that the stop frees of the server's address.
                    var (boResult, bo) = rig.Login("Bo");
                    var (cyResult, cy) = rig.Login("Cy");
                    var (adaResult, ada) = rig.Login("Ada");
                    lines = [bo, cy, ada];
                    Assert.Equal((RetOk, RetOk, RetOk), (boResult, cyResult, adaResult));

                    // Room for a moment, in which Ada's change saves her record, kept changes and all.
                    File.Delete(room);
                    ada.Do(new EditSignatureReq { Signature = $"Here {i}" });
                    FillSettled(room);
                    if ((StoredLoginOf("Bo"), StoredLoginOf("Cy")) == saved)
                    {
                        break;
                    }
                }

                // All keep their connections to the stop, so that no sign-out changes a record again.
                Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);
                lines.ForEach(line => line.Dispose());
            }

            List<string> Told() =>
                [.. server.Log.Where(line => line.Contains("stopping without", StringComparison.Ordinal))];
            var since = Stopwatch.GetTimestamp();
            while (Told().Count == 0 && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(50);
            }

            var told = Told();
            var (adaUid, boUid, cyUid) = (UidOf("Ada"), UidOf("Bo"), UidOf("Cy"));
            Assert.True(
                told.Count == 1
                    && told[0].Contains($"{boUid}", StringComparison.Ordinal)
                    && told[0].Contains($"{cyUid}", StringComparison.Ordinal)
                    && !told[0].Contains($"{adaUid}", StringComparison.Ordinal),
                $"Ada is {adaUid}, Bo {boUid}, Cy {cyUid}; the stop logged: {string.Join(" | ", server.Log)}"
            );
        }

        /// <summary>
        /// Fills the disk, then waits until no save of the server's is under way, and fills what that gave back. A save
        /// that had begun ends either way: done, its new copies take their records' places and the old copies' blocks are
        /// free; undone, its new copies are removed. Until then the records on the disk are not yet those that a stop
        /// starts from.
        /// </summary>
        private void FillSettled(string path)
        {
            Fill(path);
            Assert.True(
                Poll.Until(() => !IsSaving(), SaveUnderWay),
                $"A save stayed under way: {string.Join(", ", Directory.GetFiles(mFolder).Select(Path.GetFileName))}"
            );
            Fill($"{path}.back");
        }

        private bool IsSaving() =>
            File.Exists(Path.Combine(mFolder, PlayerStore.JournalName))
            || Directory.EnumerateFiles(mFolder, "*" + PlayerStore.Temporary).Any();
    }
}
