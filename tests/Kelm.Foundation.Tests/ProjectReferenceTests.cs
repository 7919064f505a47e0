/*
 * Reads the repository's project files as XML and checks which projects and packages each one
 * refers to. ReadProjects finds the repository's root and loads them once into Projects, keyed by
 * file name, which the tests share. One test compares direct references with the order of Layers,
 * one looks for direct users of the window library, and one follows references through Reach to
 * find forbidden names at any depth.
 */
using System.Xml.Linq;

namespace Kelm.Foundation.Tests;

/// <summary>Keeps the projects' references pointing down the layers, as the project files state them.</summary>
public sealed class ProjectReferenceTests
{
    // Top to bottom: a project references only those below it.
    private static readonly string[] Layers =
    [
        "Kelm.Desktop",
        "Kelm.Client",
        "Kelm.LocalServer",
        "Kelm.Engine.Raylib",
        "Kelm.Engine",
        "Kelm.Battle",
        "Kelm.Transport",
        "Kelm.Data",
        "Kelm.Schema",
        "Kelm.Foundation",
        "Kelm.Bundles",
    ];

    /// <summary>
    /// These names are matched as prefixes, so an entry also covers longer names that begin with
    /// it, such as the packages of native files that go with SkiaSharp.
    /// </summary>
    private static readonly string[] Engine = ["Kelm.Engine", "Kelm.Engine.Raylib", "SkiaSharp", "Raylib-cs"];
    private static readonly string[] Network = ["Kelm.Transport", "LiteNetLib"];
    private static readonly string[] Client = ["Kelm.Client", "Kelm.Desktop"];

    // What the game's own code is built on: its simulation, server, tables, messages and the foundation that holds its
    // events and its logger.
    private static readonly string[] Game =
    [
        .. Client,
        "Kelm.LocalServer",
        "Kelm.Battle",
        "Kelm.Data",
        "Kelm.Schema",
        "Kelm.Foundation",
    ];

    private static readonly Dictionary<string, ProjectFile> Projects = ReadProjects();

    [Fact]
    public void Every_project_references_only_projects_below_it()
    {
        // A smaller index is a higher layer: Kelm.Battle is 5 and Kelm.Data 7, so a reference from
        // Data to Battle is reported. A project missing from Layers has index -1 and is reported
        // too, so a new one must be listed before a layer may refer to it.
        var upward =
            from project in Layers
            from reference in Projects[project].Projects
            where Array.IndexOf(Layers, reference) <= Array.IndexOf(Layers, project)
            select $"{project} -> {reference}";

        Assert.Empty(upward);
    }

    [Fact]
    public void Only_the_window_project_references_the_window_library()
    {
        var users = Projects.Values.Where(project => project.Packages.Contains("Raylib-cs")).Select(p => p.Name);

        Assert.Equal(["Kelm.Engine.Raylib"], users);
    }

    /// <summary>
    /// Each row is a test case of its own. Kelm.LocalServer has no Network in its row, so it may
    /// bring that in, while Kelm.Battle may not.
    /// </summary>
    public static TheoryData<string, string[]> Forbidden =>
        new()
        {
            { "Kelm.Battle", [.. Engine, .. Network, .. Client] },
            { "Kelm.LocalServer", [.. Engine, .. Client] },
            { "Kelm.ContentBuild", Client },
            { "Kelm.Engine", [.. Game, .. Network] },
            { "Kelm.Transport", [.. Game, .. Engine] },
        };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_project_reaches_nothing_of_the_layers_it_must_not_know(string project, string[] forbidden)
    {
        var reached = Reach(project)
            .Where(name => forbidden.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal)));

        Assert.Empty(reached);
    }

    // Every project and package that the project brings in, directly or through the projects it references.
    private static SortedSet<string> Reach(string project)
    {
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([project]);
        while (pending.TryPop(out var name))
        {
            var file = Projects[name];
            reached.UnionWith(file.Packages);
            // Add is true only the first time a name is met, so a project reached by two ways is
            // read once and a cycle would still end. The starting project is not in the result
            // unless something refers back to it.
            foreach (var reference in file.Projects.Where(reached.Add))
            {
                pending.Push(reference);
            }
        }
        return reached;
    }

    private static Dictionary<string, ProjectFile> ReadProjects()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the folder of the built tests until one holds the solution file; above the
        // drive's root there is no parent, and the search ends with a throw.
        while (!File.Exists(Path.Combine(root.FullName, "Kelm.slnx")))
        {
            root = root.Parent ?? throw new DirectoryNotFoundException("The tests run inside the repository.");
        }
        return new[] { "src", "tools", "tests" }
            .SelectMany(folder =>
                Directory.EnumerateFiles(Path.Combine(root.FullName, folder), "*.csproj", SearchOption.AllDirectories)
            )
            .Select(ProjectFile.Read)
            .ToDictionary(project => project.Name);
    }

    private sealed record ProjectFile(string Name, string[] Projects, string[] Packages)
    {
        public static ProjectFile Read(string path)
        {
            var items = XDocument.Load(path).Descendants().ToList();
            // Matching by local name ignores any XML namespace and the nesting in groups. An
            // element without Include gives null, which OfType drops. Conditions are not evaluated
            // and imported files are not read.
            string[] Included(string item) =>
                [
                    .. items
                        .Where(element => element.Name.LocalName == item)
                        .Select(element => (string?)element.Attribute("Include"))
                        .OfType<string>(),
                ];

            // A reference is a path and a key is a bare name: "../Kelm.Data/Kelm.Data.csproj"
            // becomes "Kelm.Data", which Reach can look up.
            return new(
                Path.GetFileNameWithoutExtension(path),
                [.. Included("ProjectReference").Select(Path.GetFileNameWithoutExtension).OfType<string>()],
                Included("PackageReference")
            );
        }
    }
}
