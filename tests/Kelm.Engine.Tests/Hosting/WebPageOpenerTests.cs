using System.Diagnostics;
using System.Runtime.Versioning;

namespace Kelm.Engine.Tests;

// The openers stood in for here are shell scripts.
[UnsupportedOSPlatform("windows")]
public sealed class WebPageOpenerTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-opener-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    [Theory]
    // An opener that finds no browser ends at once with an error, as one with nothing to open the page with does.
    [InlineData("exit 3", false)]
    [InlineData("exit 0", true)]
    // One that waits for the browser it started to close has opened the page.
    [InlineData("sleep 5", true)]
    public void A_page_counts_as_opened_only_when_the_opener_does_not_give_up(string body, bool opened)
    {
        var heard = Path.Combine(mFolder, "heard");
        var opener = Path.Combine(mFolder, "opener");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" > '{heard}'\n{body}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var clock = Stopwatch.StartNew();

        var result = WebPageOpener.Open(new Uri("https://example.com/guide?a=1"), opener, TimeSpan.FromSeconds(1));

        Assert.Equal(opened, result);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3);
        Assert.Equal("https://example.com/guide?a=1", File.ReadAllText(heard).Trim());
    }

    [Fact]
    public void A_missing_opener_opens_nothing() =>
        Assert.False(
            WebPageOpener.Open(new Uri("https://example.com/"), Path.Combine(mFolder, "none"), TimeSpan.FromSeconds(1))
        );
}
