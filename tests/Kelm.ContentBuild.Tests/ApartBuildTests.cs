/*
 * Runs the same content build in this process and through BuildApart, on two folders with equal
 * sources, and compares them. One test looks at the files written and at how little the apart
 * build allocates on the calling thread; the other looks at the mistakes reported and at the
 * earlier output, which a failed build must not touch.
 */
namespace Kelm.ContentBuild.Tests;

public sealed class ApartBuildTests
{
    /// <summary>
    /// Has a screen that uses a picture and a colour of the palette, so the build must also resolve
    /// references between files. The caller disposes the folder.
    /// </summary>
    private static SourceFolder Sources() =>
        new SourceFolder()
            .With("palette.yaml", "gold: '#FFC531'")
            .With(
                "pictures/icons.svg",
                """<svg viewBox="0 0 8 8"><svg id="top"><rect width="8" height="4" fill="gold"/></svg></svg>"""
            )
            .With("sounds/ui.yaml", "beep: { id: 1, layers: [{ notes: 'C5 E5', step: 0.25 }] }")
            .With(
                "ui/screens/sample.yaml",
                "children: [{ name: icon, Image: { sprite: /res/ui/icons/top.png, color: gold } }]"
            );

    [Fact]
    public void A_build_apart_writes_what_a_build_here_writes_and_leaves_its_reading_out_of_this_process()
    {
        using var here = Sources();
        using var apart = Sources();
        Assert.Empty(here.Build());

        // Counts this thread's allocations only, so tests running beside this one do not disturb
        // the figure. The build made here is already done and stays out of it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Empty(apart.BuildApart());
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var built = here.OutputFiles();
        // The comparison of contents goes through the files built here only, so a surplus file of
        // the apart build would show up just in this line.
        Assert.Equal(built.Keys.Order(), apart.OutputFiles().Keys.Order());
        Assert.All(built, file => Assert.Equal(file.Value, apart.OutputFiles()[file.Key]));
        // To know whether its output is up to date, a build reads every source and the tool's own assemblies whole: a
        // build in this process allocates at least that here, whatever it had compiled or loaded before.
        var read = Directory
            .EnumerateFiles(AppContext.BaseDirectory, "Kelm.*.dll")
            .Sum(assembly => new FileInfo(assembly).Length);
        // With assemblies of 5,000,000 bytes together, the call may allocate less than 500,000
        // here.
        Assert.True(allocated < read / 10, $"{allocated} bytes allocated here, for a build that reads {read}");
    }

    [Fact]
    public void A_build_apart_gives_each_mistake_as_a_build_here_does_and_leaves_the_output_as_it_was()
    {
        using var here = Sources();
        using var apart = Sources();
        // A good build comes first, so that there is output for the failing one to leave alone.
        Assert.Empty(apart.BuildApart());
        var before = apart.OutputFiles();
        foreach (var folder in new[] { here, apart })
        {
            folder
                .With("ui/screens/broken.yaml", "use: kit/missing")
                .With("ui/screens/sample.yaml", "children: [{ name: icon, Image: { color: yellowish } }]");
        }

        List<string> mistakes = [.. ContentBuilder.Build(here.Source, here.Output).Select(mistake => $"{mistake}")];
        // The folders lie at different paths, which are cut out before comparing. The mistakes
        // must also come in the same order.
        Assert.Equal(
            mistakes.Select(line => line.Replace(here.Source, "")),
            apart.BuildApart().Select(line => line.Replace(apart.Source, ""))
        );
        // One mistake for the missing piece and one for the unknown colour; the count also rules
        // out two empty lists that match.
        Assert.Equal(2, mistakes.Count);
        Assert.Equal(before.Keys.Order(), apart.OutputFiles().Keys.Order());
        Assert.All(before, file => Assert.Equal(file.Value, apart.OutputFiles()[file.Key]));
    }
}
