using Kelm.Engine;

namespace Kelm.ContentBuild.Tests;

/// <summary>A throw-away source tree with its output.</summary>
public sealed class SourceFolder : IDisposable
{
    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("kelm-content-");

    public string Source => Path.Combine(mRoot.FullName, "content");
    public string Output => Path.Combine(mRoot.FullName, "out");

    public SourceFolder With(string path, string text)
    {
        var file = new FileInfo(Path.Combine(Source, path));
        file.Directory?.Create();
        File.WriteAllText(file.FullName, text);
        return this;
    }

    /// <returns>The mistakes, with paths relative to the source folder.</returns>
    public string[] Build() =>
        [.. ContentBuilder.Build(Source, Output).Select(mistake => $"{mistake}".Replace(Source + "/", ""))];

    /// <returns>What the build in a process of its own printed, its paths as they are.</returns>
    public IReadOnlyList<string> BuildApart() => ContentBuilder.BuildApart(Source, Output);

    public byte[]? Read(string asset) => new BuiltContent(Output).Read(asset);

    public Bundle Open(string bundle) => Assert.IsType<Bundle>(Bundle.Open(Output + bundle));

    public Dictionary<string, byte[]> OutputFiles() =>
        Directory
            .GetFiles(Output, "*", SearchOption.AllDirectories)
            .ToDictionary(file => file[Output.Length..], File.ReadAllBytes);

    public void Dispose() => mRoot.Delete(recursive: true);
}
