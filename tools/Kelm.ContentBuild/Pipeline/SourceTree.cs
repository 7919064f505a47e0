using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Kelm.ContentBuild;

/// <summary>The source folder. Paths are relative to it, with forward slashes.</summary>
public sealed class SourceTree(string root)
{
    private readonly ConcurrentDictionary<string, Node> mParsed = new();

    /// <summary>The files under a folder at any depth, in ordinal order; none when the folder is absent.</summary>
    public IReadOnlyList<string> Files(string folder, string pattern = "*.yaml")
    {
        if (!Directory.Exists(FullPath(folder)))
        {
            return [];
        }

        return
        [
            .. Directory
                .EnumerateFiles(FullPath(folder), pattern, SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
                .Order(StringComparer.Ordinal),
        ];
    }

    /// <summary>A file's name below a folder, without its extension: "ui/kit/panel.yaml" below "ui" is "kit/panel".</summary>
    public static string NameBelow(string folder, string path) =>
        Path.ChangeExtension(path[(folder.Length + 1)..], null);

    public bool Exists(string path) => File.Exists(FullPath(path));

    public string ReadText(string path) => File.ReadAllText(FullPath(path));

    public Node Load(string path) => mParsed.GetOrAdd(path, _ => YamlReader.Parse(ReadText(path), At(path).File));

    public Location At(string path, int line = 1) => new(FullPath(path).Replace('\\', '/'), line);

    /// <summary>Changes whenever a source or this tool does.</summary>
    internal string Stamp()
    {
        var tool = Directory.EnumerateFiles(AppContext.BaseDirectory, "Kelm.*.dll").Order(StringComparer.Ordinal);
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (
            var (name, file) in Files("", "*")
                .Select(path => (path, FullPath(path)))
                .Concat(tool.Select(dll => ("", dll)))
        )
        {
            digest.AppendData(Encoding.UTF8.GetBytes(name + '\0'));
            digest.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(digest.GetHashAndReset());
    }

    private string FullPath(string path) => Path.Combine(root, path);
}
