using Kelm.ContentBuild;

namespace Kelm.Workbench;

/// <summary>
/// Builds the repository's content on demand, so that a command sees an edit without a new build of the code. The build
/// runs apart: in this process its code, its libraries and its allocator's leavings would stay for good, in what a
/// scenario measures as the game's memory.
/// </summary>
internal static class WorkbenchContent
{
    /// <summary>The folder of the built content; null when there were mistakes, which have been printed.</summary>
    public static string? Build()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Kelm.slnx")))
        {
            root = root.Parent ?? throw new DirectoryNotFoundException("The workbench runs inside the repository.");
        }
        var output = Path.Combine(root.FullName, "artifacts", "content", "workbench");
        var mistakes = ContentBuilder.BuildApart(Path.Combine(root.FullName, "content"), output);
        foreach (var mistake in mistakes)
        {
            Console.Error.WriteLine(mistake);
        }
        return mistakes.Count == 0 ? output : null;
    }
}
