/*
 * Turns an expanded node tree into the JSON of one asset and registers it together with the
 * resource paths it mentions. Add makes a writer for each asset, and WriteNode then recurses
 * through the children. In each node the short keys become identity and placement, the capitalised
 * keys are merged over the placement, and Localise runs before the members are written.
 * WriteMembers, WriteValue and WriteScalar pass the member's type down; a null type means an
 * unknown owner, whose values are written without type checks. The reference list fills up during
 * this walk, so it is complete only after the root has been written.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>
/// Checks an expanded node tree and writes it as a template or a scene. Keys that begin with a capital are components:
/// the engine's are checked here, the game's when the template is loaded.
/// </summary>
public sealed class TemplateWriter
{
    private const string TextKeyMark = "$";
    private const string Nothing = "none";
    /// <summary>
    /// Each level of children costs two levels of JSON, an object and an array, so deep trees would
    /// soon reach the serializer's default limit of 64.
    /// </summary>
    private const int MaxDepth = 256;

    /// <summary>
    /// The key slot is accepted because expansion can leave it on a node, but it is not written to
    /// the JSON.
    /// </summary>
    private static readonly string[] NodeKeys = ["name", "active", "layer", "tag", "slot", "children"];

    private readonly List<AssetReference> mReferences = [];
    private readonly BuildContext mContext;
    private readonly bool mIsUi;

    private TemplateWriter(BuildContext context, bool isUi) => (mContext, mIsUi) = (context, isUi);

    public static void Add(BuildContext context, string path, MapNode root, bool isUi)
    {
        // The root's own keys are merged over these defaults. Children get no such defaults, so a
        // child without a layer has none in the JSON.
        var defaults = MapNode.Of(
            root.At,
            ("name", Path.GetFileNameWithoutExtension(path)),
            ("layer", isUi ? "UI" : "Default")
        );
        var writer = new TemplateWriter(context, isUi);
        var json = writer.WriteNode(defaults.Merge(root));
        context.Assets.Add(path, JsonSerializer.SerializeToUtf8Bytes(json, JsonOptions), root.At, writer.mReferences);
    }

    private static JsonSerializerOptions JsonOptions { get; } = new() { MaxDepth = MaxDepth };

    private JsonObject WriteNode(MapNode node)
    {
        var components = new JsonObject();
        var json = new JsonObject { ["components"] = components };
        mContext.Guard(() =>
        {
            // Capitalised keys are components. All the rest must be known node or placement keys,
            // or Only fails on the first stranger, so a misspelt key does not vanish silently.
            var own = node with
            {
                Entries = [.. node.Entries.Where(entry => char.IsUpper(entry.Key.Text.FirstOrDefault()))],
            };
            var plain = node.Without([.. own.Entries.Select(entry => entry.Key.Text)])
                .Only([.. NodeKeys, .. Placement.Keys(mIsUi)]);
            WriteIdentity(plain, json);
            // The node's own components win over the computed placement, member by member. Writing
            // "none" in place of a component's map replaces the whole map, and the filter then
            // leaves that component out.
            foreach (
                var (type, members) in Localise(Placement.Of(plain, mIsUi).Merge(own))
                    .Entries.Where(entry => entry.Value is not ScalarNode { Text: Nothing })
            )
            {
                mContext.Guard(() => components[type.Text] = WriteMembers(members.AsMap(), EngineComponent(type.Text)));
            }
        });
        // Children are written outside the guard around this node's own keys. A single map counts
        // as a list of one.
        if (node.Has("children"))
        {
            json["children"] = new JsonArray([.. node.List("children").Select(child => WriteNode(child.AsMap()))]);
        }

        return json;
    }

    /// <summary>
    /// Gives null for a name that is not a type in the engine's component namespace; its members
    /// are then written under the names they have in the source.
    /// </summary>
    private static Type? EngineComponent(string name) =>
        typeof(Component).Assembly.GetType($"{typeof(Component).Namespace}.{name}");

    private static void WriteIdentity(MapNode node, JsonObject json)
    {
        json["name"] = node.Text("name", "node");
        if (!node.Bool("active", true))
        {
            // Only the exception is stored, since an active node is the default. It is text, like
            // the other scalars here.
            json["active"] = "false";
        }

        if (node.Find("tag") is { } tag)
        {
            json["tag"] = tag.AsText();
        }

        if (node.Find("layer") is { } layer)
        {
            json["layer"] =
                Layers.FromName(layer.AsText()) >= 0 ? layer.AsText() : throw layer.Fail($"there is no layer {layer}");
        }
    }

    /// <summary>A label's "$key" becomes the default language's text, and a component that looks up the player's.</summary>
    private MapNode Localise(MapNode components)
    {
        if (components.Find(nameof(Text)) is not MapNode label)
        {
            return components;
        }

        // A lone "$" is too short to be a key and stays as text. Only the first matching member is
        // translated; when none matches, the default tuple makes value null.
        var (member, value) = label.Entries.FirstOrDefault(entry =>
            entry.Value is ScalarNode { Text.Length: > 1 } text && text.Text.StartsWith(TextKeyMark)
        );
        if (value is null)
        {
            return components;
        }

        var key = value.AsText()[TextKeyMark.Length..];
        mContext.RequireText(key, value.At);
        // For "$ok" the member gets the default language's text for "ok", or the key itself when
        // that has none. Marking it as quoted keeps a text that reads "none" from being written as
        // null.
        return components
            .With(
                nameof(Text),
                label.With(
                    member.Text,
                    new ScalarNode(value.At, mContext.Texts.GetValueOrDefault(key, key), IsQuoted: true)
                )
            )
            .With("MultiLanText", MapNode.Of(value.At, ("IsStaticLan", true), ("TextId", key)));
    }

    private JsonObject WriteMembers(MapNode members, Type? owner)
    {
        var json = new JsonObject();
        foreach (var (name, value) in members.Entries)
        {
            var member = owner is null
                ? null
                : ComponentTypes.FindMember(owner, name.Text)
                    ?? throw name.Fail(
                        $"{owner.Name} has no field '{name}' (it has {string.Join(", ", DataMember.Of(owner).Select(known => known.Name))})"
                    );
            // The name found on the type is written rather than the spelling in the source.
            json[member?.Name ?? name.Text] = WriteValue(value, member?.Type, name.Text);
        }
        return json;
    }

    private JsonNode? WriteValue(Node value, Type? type, string name)
    {
        type = type is null ? null : Nullable.GetUnderlyingType(type) ?? type;
        // An unquoted "none" means null, except for an enumeration, where it may be the name of a
        // value. Quoted, it stays text.
        if (value is ScalarNode { Text: Nothing, IsQuoted: false } && type is not { IsEnum: true })
        {
            return null;
        }

        if (type is not null && ComponentTypes.ItemTypeOf(type) is { } itemType)
        {
            return new JsonArray([.. value.AsList().Select(item => WriteValue(item, itemType, name))]);
        }

        // Vectors become arrays of JSON numbers, unlike single scalars, which become strings. One
        // number fills all the places: 2 for a Vector3 gives 2, 2, 2.
        if (CountOfNumbers(type) is > 0 and var count)
        {
            return new JsonArray([.. value.AsFloats(count).Select(number => JsonValue.Create(number))]);
        }

        return value switch
        {
            MapNode map => WriteMembers(map, type),
            ListNode list when type is null => new JsonArray([
                .. list.Items.Select(item => WriteValue(item, null, name)),
            ]),
            _ => WriteScalar(value, type, name),
        };
    }

    private string WriteScalar(Node value, Type? type, string name)
    {
        var text = value.AsText();
        // A placeholder that is still here was matched by no parameter or copy, so the build must
        // not write it out as text.
        if (text.Contains("$("))
        {
            throw value.Fail($"nothing gives a value for {text}");
        }

        // Paths under "/res/" are recorded as references of this asset, also in components of
        // unknown type. In a member declared as a string they are plain text.
        if (text.StartsWith("/res/") && type != typeof(string))
        {
            mReferences.Add(new(text, value.At));
        }

        if (type is null)
        {
            // Without a type, only the member's name hints at a colour. Text that the palette does
            // not resolve is kept as it stands.
            return (
                name.Contains("color", StringComparison.OrdinalIgnoreCase) ? mContext.Palette.TryResolve(text) : null
            ) ?? text;
        }

        // This must come before the switch, because GetTypeCode reports an enumeration as its
        // underlying integer type. The declared name is written, whatever the letter case or
        // underscores in the source.
        if (type.IsEnum)
        {
            return $"{value.AsEnum(type)}";
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => $"{value.AsBool()}",
            TypeCode.Int32 => $"{value.AsInt()}",
            TypeCode.Single => $"{value.AsFloat()}",
            _ => type == typeof(Color) ? mContext.Palette.Resolve(value) : text,
        };
    }

    /// <summary>
    /// How many numbers a type takes in the source; 0 means it is not written as a row of numbers.
    /// A Quaternion is given by three, as rotations are in Placement.
    /// </summary>
    private static int CountOfNumbers(Type? type) =>
        type?.Name switch
        {
            nameof(Vector2) => 2,
            nameof(Vector3) or nameof(Quaternion) => 3,
            nameof(Vector4) or nameof(Rect) => 4,
            _ => 0,
        };
}
