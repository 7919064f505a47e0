using Google.Protobuf;
using Kelm.Data;
using RES;

namespace Kelm.ContentBuild;

/// <summary>The things that table fields name.</summary>
internal static class Referents
{
    public static readonly Referent Skill = Row<SkillProp>();
    public static readonly Referent Status = Row<StatusEffectProp>();
    public static readonly Referent Shape = Row<ShapeProp>();
    public static readonly Referent Npc = Row<NpcProp>();
    public static readonly Referent Model = Row<ModelProp>();
    public static readonly Referent Effect = Row<EffectProp>();
    public static readonly Referent Audio = Row<AudioProp>();
    public static readonly Referent Template = Asset("{0}");
    public static readonly Referent Text = (tables, key, at) => tables.Context.RequireText((string)key, at);

    public static readonly Referent EffectGroup = Known("effect group", (tables, group) =>
        Exists<SkillEffectProp>(tables, (int)group * EffectRules.RowsPerGroup + 1)
    );

    /// <summary>A row by its first key, or by another column.</summary>
    public static Referent Row<T>(string? column = null)
        where T : IMessage, new()
    {
        var schema = TableSet.SchemaOf<T>();
        var field = column is null ? schema.Keys[0] : schema.Row.Fields[column];
        return Known($"{schema.Name} with {field.Name}", (tables, value) => tables.Contains(schema, field, value));
    }

    /// <summary>The default skin of the model or effect that has the value as its id.</summary>
    public static Referent DefaultSkin<T>()
        where T : IMessage, new()
    {
        var row = Row<T>();
        return (tables, id, at) => row(tables, Table.ResourceIdToSkinResourceId((int)id, Table.DefaultSkinIndex), at);
    }

    /// <summary>A picture under "/res/ui/" that must be in every one of the folders.</summary>
    public static Referent Picture(params string[] folders) =>
        Asset([.. folders.Select(folder => $"/res/ui/{folder}/{{0}}.png")]);

    /// <summary>A picture under "/res/ui/" that may be in any one of the folders.</summary>
    public static Referent PictureInAny(params string[] folders) =>
        (tables, name, at) =>
            tables.Context.CheckLast(() =>
            {
                string[] paths = [.. folders.Select(folder => $"/res/ui/{folder}/{name}.png")];
                if (!paths.Any(tables.Context.Assets.Contains))
                {
                    throw at.Fail($"there is no asset {string.Join(" or ", paths)}");
                }
            });

    /// <summary>The assets whose paths hold the value in place of "{0}".</summary>
    public static Referent Asset(params string[] patterns) =>
        (tables, name, at) =>
        {
            foreach (var pattern in patterns)
            {
                tables.Context.RequireAsset(string.Format(pattern, name), at);
            }
        };

    public static Referent Known(string kind, Func<TableSet, object, bool> exists) =>
        (tables, value, at) =>
        {
            if (!exists(tables, value))
            {
                tables.Context.Report(at, $"there is no {kind} {value}");
            }
        };

    private static bool Exists<T>(TableSet tables, int key)
        where T : IMessage, new()
    {
        var schema = TableSet.SchemaOf<T>();
        return tables.Contains(schema, schema.Keys[0], key);
    }
}
