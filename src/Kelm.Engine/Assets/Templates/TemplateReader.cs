/*
 * Builds the scene objects of a template in two passes. ReadNode first makes the whole tree and
 * queues each component with its JSON; Read then has Fill set the members, because a member may
 * refer to a node that comes later in the document. Fill takes the values that the template gives
 * and looks for nodes to bind to the members left out. ReadAhead can do the parsing and the
 * preparing of types beforehand.
 */
using System.Text.Json;

namespace Kelm.Engine;

/// <summary>
/// Builds a template from its JSON: nodes of "name", "active", "layer", "tag", "components" (type name to members)
/// and "children". A member of a game's component that the template leaves out binds to the node of its own name.
/// </summary>
internal sealed partial class TemplateReader(AssetFile file)
{
    /// <summary>
    /// Components in the order that ReadNode added them, a parent's before its children's, waiting
    /// for the second pass.
    /// </summary>
    private readonly List<(Component Component, JsonElement Members)> mComponents = [];

    public static SceneObject Read(AssetFile file)
    {
        using var building = Lifecycle.BuildTemplate();
        var reader = new TemplateReader(file);
        var root = reader.ReadNode(file.ReadJson(), null);
        foreach (var (component, members) in reader.mComponents)
        {
            reader.Fill(component, members, component.Transform);
        }

        return root;
    }

    /// <summary>
    /// Parses the JSON, and makes ready the component types that it names to be read and copied, none of which needs a
    /// frame.
    /// </summary>
    public static AssetFile ReadAhead(AssetFile file)
    {
        var json = file.ReadJson();
        Prepare(json);
        return file with { Json = json };
    }

    /// <summary>
    /// An unknown component is passed over here; ReadNode is what throws for it. Each node must
    /// have "components", even if empty, while "children" may be missing.
    /// </summary>
    private static void Prepare(JsonElement json)
    {
        foreach (var component in json.GetProperty("components").EnumerateObject())
        {
            if (
                ComponentTypes.IsIgnored?.Invoke(component.Name) != true
                && ComponentTypes.Find(component.Name) is { } type
            )
            {
                Cloner.Prepare(type);
            }
        }
        if (json.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Prepare(child);
            }
        }
    }

    private SceneObject ReadNode(JsonElement json, Transform? parent)
    {
        var components = json.GetProperty("components");
        // The kind of transform goes into the node's constructor, so it is looked up before the
        // components are added in the loop below.
        var kind = components.TryGetProperty(nameof(RectTransform), out _) ? typeof(RectTransform) : typeof(Transform);
        var node = new SceneObject(TextOf(json, "name") ?? "", kind, parent) { Tag = TextOf(json, "tag") ?? "" };
        // A node without a layer takes its parent's, which is already set as children are read
        // last; a layer thus passes down through any number of levels.
        node.Layer = TextOf(json, "layer") is { } layer
            ? Layers.FromName(layer)
            : parent?.SceneObject.Layer ?? Layers.Default;
        // The flag is a text: a missing one means active, and a JSON false without quotes throws
        // in TextOf.
        node.SetActive(TextOf(json, "active") != "false");
        foreach (var component in components.EnumerateObject())
        {
            if (ComponentTypes.IsIgnored?.Invoke(component.Name) == true)
            {
                continue;
            }

            var type = ComponentTypes.Find(component.Name)
                ?? throw new InvalidDataException($"there is no component {component.Name} (on {node.Path})");
            mComponents.Add((node.AddComponent(type), component.Value));
        }
        if (json.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                ReadNode(child, node.Transform);
            }
        }
        return node;
    }

    /// <summary>
    /// Serves both components and the nested objects that ReadValue makes; for the latter, node is
    /// still the one that carries the component.
    /// </summary>
    private object Fill(object target, JsonElement members, Transform node)
    {
        var type = target.GetType();
        var given = new HashSet<DataMember>();
        foreach (var entry in members.EnumerateObject())
        {
            var member = ComponentTypes.FindMember(type, entry.Name)
                ?? throw new InvalidDataException(
                    $"{type.Name} has no field {entry.Name} (on {node.SceneObject.Path})"
                );
            member.Set(target, ReadValue(entry.Value, member.Type, node));
            // A member given as null counts as given too, so it is neither bound by name nor
            // reported as missing.
            given.Add(member);
        }

        List<string>? unbound = null;
        var declared = DataMember.Of(type);
        for (var i = 0; i < declared.Count; i++)
        {
            // Each member once, as the template did not give it.
            var member = declared[i];
            // The engine's own members keep their values when left out; they are not bound by
            // name.
            if (member.IsDeclaredByEngine || !given.Add(member))
            {
                continue;
            }

            if (BindByName(member, node) is { } found)
            {
                member.Set(target, found);
            }
            else if (member.IsRequired)
            {
                (unbound ??= []).Add(member.Name);
            }
        }
        // The missing names are gathered first, so that one error lists them all.
        return unbound is null
            ? target
            : throw new InvalidDataException(
                $"{type.Name} on {node.SceneObject.Path} has nothing for {string.Join(", ", unbound)}"
            );
    }

    /// <summary>A list takes the nodes "name_0", "name_1" and so on.</summary>
    private static object? BindByName(DataMember member, Transform node)
    {
        // Unlike a written reference, a name bound this way is looked for at and below the node,
        // not around its ancestors.
        if (IsNodeReference(member.Type))
        {
            return PartOf(Search(node, member.Name), member.Type);
        }

        if (ComponentTypes.ItemTypeOf(member.Type) is not { } itemType || !IsNodeReference(itemType))
        {
            return null;
        }

        var items = new List<object>();
        // The first gap ends the list: with slot_0, slot_1 and slot_3, it gets two items. None at
        // all gives null rather than an empty list, so that a required member is reported.
        while (PartOf(Search(node, $"{member.Name}_{items.Count}"), itemType) is { } item)
        {
            items.Add(item);
        }

        return items.Count > 0 ? MakeList(member.Type, itemType, items) : null;
    }

    private static bool IsNodeReference(Type type) =>
        type == typeof(SceneObject) || type.IsAssignableTo(typeof(Component));

    /// <summary>Follows "a/b", where each name is the nearest descendant; "." is the node itself. Else looks around each ancestor.</summary>
    private static Transform? Locate(Transform from, string path)
    {
        // A step that finds nothing makes the rest null. The nearest match of each name is final:
        // if the nearest "a" has no "b" below it, no other "a" is tried from this start.
        var found = path.Split('/')
            .Aggregate((Transform?)from, (at, name) => at is null
                    ? null
                    : name switch
                    {
                        "." => at,
                        ".." => at.Parent,
                        _ => Search(at, name),
                    });
        // The whole path is tried again from the parent, up to the root, so a node can name a
        // sibling directly.
        return found ?? (from.Parent is { } parent ? Locate(parent, path) : null);
    }

    /// <summary>
    /// Goes level by level, so a child wins over a grandchild of the same name. The starting node
    /// comes last, and a descendant that shares its name is preferred.
    /// </summary>
    private static Transform? Search(Transform from, string name)
    {
        var queue = new Queue<Transform>([.. from.Children]);
        while (queue.TryDequeue(out var node))
        {
            if (node.Name == name)
            {
                return node;
            }

            foreach (var child in node.Children)
            {
                queue.Enqueue(child);
            }
        }
        return from.Name == name ? from : null;
    }

    /// <summary>The node's component of a type, or else the first below it: a button's name can stand for its label.</summary>
    private static object? PartOf(Transform? node, Type type)
    {
        if (type == typeof(SceneObject))
        {
            return node?.SceneObject;
        }

        // Inactive nodes count, as a template may start with parts of it hidden.
        return node?.GetComponentsInChildren<Component>(includeInactive: true).Find(type.IsInstanceOfType);
    }

    private static string? TextOf(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) ? value.GetString() : null;
}
