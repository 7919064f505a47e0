using Google.Protobuf;
using RES;

namespace Kelm.Data;

/// <summary>
/// Table files made from rows in memory, for tests and tools: <c>Table.Instance.Reload(files.Read)</c>.
/// A table without rows is an empty file.
/// </summary>
public sealed class MemoryTableFiles
{
    private static readonly Dictionary<string, TableSchema> Schemas = new Table().Catalogue.ToDictionary(
        table => Table.DefaultFolder + table.Schema.FileName,
        table => table.Schema
    );

    private readonly List<IMessage> mRows = [];
    private readonly Dictionary<string, byte[]> mFiles = [];

    /// <summary>Appends rows of any tables; each goes to the table of its type.</summary>
    public MemoryTableFiles Add(params IEnumerable<IMessage> rows)
    {
        mRows.AddRange(rows);
        return this;
    }

    public MemoryTableFiles AddMap(string name, MapInfo map) => AddFile(Table.MapFilePath(name), map.ToByteArray());

    /// <summary>Adds any other file, such as a formula chunk or a nav-mesh, under its full path.</summary>
    public MemoryTableFiles AddFile(string path, byte[] bytes)
    {
        mFiles[path] = bytes;
        return this;
    }

    public byte[]? Read(string path)
    {
        if (mFiles.TryGetValue(path, out var bytes))
        {
            return bytes;
        }

        return Schemas.TryGetValue(path, out var schema)
            ? schema.Serialize(mRows.Where(row => row.Descriptor == schema.Row))
            : null;
    }
}
