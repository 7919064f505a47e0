using System.Reflection;
using System.Runtime.Loader;
using Google.Protobuf.Reflection;

namespace Kelm.Data.Tests;

public sealed class SchemaTests : TableTest
{
    [Fact]
    public void Every_table_reads_the_keys_that_its_schema_names_from_a_row()
    {
        foreach (var schema in Table.Catalogue.Select(table => table.Schema))
        {
            var row = schema.Row.Parser.ParseFrom([]);
            for (var position = 0; position < schema.Keys.Count; position++)
            {
                var key = schema.Keys[position];
                key.Accessor.SetValue(
                    row,
                    key.FieldType switch
                    {
                        FieldType.String => $"key {position}",
                        FieldType.Enum => key.EnumType.Values[^1].Number,
                        _ => 40 + position,
                    }
                );
            }

            for (var position = 0; position < schema.Keys.Count; position++)
            {
                Assert.Equal(schema.Keys[position].Accessor.GetValue(row), schema.KeyOf(row, position));
            }
        }
    }

    /// <summary>
    /// The descriptions of the rows' messages are large: an accessor for every field of every message of each table's
    /// schema. A store of its own, of assemblies loaded afresh, shows whether its loading made them, whatever the rest
    /// of this process has made already: asked for afterwards, they cost what they cost only if it did not.
    /// </summary>
    [Fact]
    public void Loading_every_table_makes_no_description_of_their_rows()
    {
        var files = new MemoryTableFiles();
        foreach (var schema in Table.Catalogue.Select(table => table.Schema))
        {
            files.Add(schema.Row.Parser.ParseFrom([]));
        }
        var context = new Fresh();
        try
        {
            var store = context
                .LoadFromAssemblyName(typeof(Table).Assembly.GetName())
                .GetType(typeof(Table).FullName!)!;
            var table = Activator.CreateInstance(store)!;
            var loading = GC.GetAllocatedBytesForCurrentThread();
            store.GetMethod(nameof(Table.Reload))!.Invoke(table, [new Func<string, byte[]?>(files.Read)]);
            loading = GC.GetAllocatedBytesForCurrentThread() - loading;

            var schemas = ((IEnumerable<object>)store.GetProperty(nameof(Table.Catalogue))!.GetValue(table)!)
                .Select(index => index.GetType().GetProperty(nameof(TableIndex.Schema))!.GetValue(index)!)
                .ToList();
            var describing = GC.GetAllocatedBytesForCurrentThread();
            var rows = schemas.Select(schema =>
                schema.GetType().GetProperty(nameof(TableSchema.Row))!.GetValue(schema)
            );
            Assert.Equal(Table.TableCount, rows.Distinct().Count());
            describing = GC.GetAllocatedBytesForCurrentThread() - describing;

            Assert.True(loading < describing, $"loading {loading} bytes, describing then {describing} bytes");
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>The store and its schema as if this process had never loaded them; everything else shared.</summary>
    private sealed class Fresh() : AssemblyLoadContext(isCollectible: true)
    {
        private static readonly string[] Own =
        [
            typeof(Table).Assembly.GetName().Name!,
            typeof(RES.HeroProp).Assembly.GetName().Name!,
        ];

        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
                : null;
    }
}
