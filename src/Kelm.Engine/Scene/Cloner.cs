/*
 * Duplicates a scene object tree in two passes. CopyNodes first builds every node and component,
 * recording each original with its twin in mCopies; only then does Clone copy the members, so a
 * reference to any object in the tree finds a twin that already exists. Members are moved by a
 * delegate for each type, which Compile emits and mCopiers keeps for later clones, and which calls
 * back into Map for reference values. A Cloner serves a single Clone call, since its maps describe
 * one tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kelm.Engine;

/// <summary>Copies a subtree with its data members, pointing references inside the subtree at the copies.</summary>
internal sealed class Cloner
{
    /// <summary>
    /// Concurrent because Prepare may fill it from any thread. Two threads that race may both
    /// compile a type, but one delegate is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<object, object, Cloner>> mCopiers = new();
    private readonly Dictionary<EngineObject, EngineObject> mCopies = [];
    private readonly List<(Component Source, Component Copy)> mComponents = [];

    public static SceneObject Clone(SceneObject source)
    {
        var cloner = new Cloner();
        var root = cloner.CopyNodes(source, null);
        foreach (var (from, to) in cloner.mComponents)
        {
            cloner.CopyMembers(from, to);
        }
        return root;
    }

    /// <summary>
    /// Makes the copier of a type, and has the runtime compile it, which is slow the first time, on any thread ahead of
    /// the first copy: a method emitted at run time is otherwise compiled as it is first called.
    /// </summary>
    public static void Prepare(Type type) => RuntimeHelpers.PrepareDelegate(mCopiers.GetOrAdd(type, Compile));

    /// <summary>
    /// Engine objects outside the tree, such as a texture, stay shared, as does a value that no
    /// case matches. Only engine objects are remembered, so one list held by two members becomes
    /// two lists.
    /// </summary>
    public object? Map(object? value) =>
        value switch
        {
            null or string => value,
            EngineObject target => mCopies.GetValueOrDefault(target, target),
            Array array => MapItems(array, (Array)array.Clone()),
            IList list when list.GetType().IsGenericType => MapList(list),
            IDictionary table => MapTable(table),
            _ when value.GetType().IsDefined(typeof(SerializableAttribute), false)
                    && value.GetType().GetConstructor([]) is { } create => CopyMembers(value, create.Invoke(null)),
            _ => value,
        };

    private SceneObject CopyNodes(SceneObject source, Transform? parent)
    {
        var copy = new SceneObject(source.Name, source.Transform.GetType(), parent)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        copy.SetActive(source.ActiveSelf);
        mCopies[source] = copy;
        foreach (var component in source.Components)
        {
            // The new scene object already has its transform, so that one is paired rather than
            // added.
            var twin = component is Transform ? copy.Transform : copy.AddComponent(component.GetType());
            mCopies[component] = twin;
            mComponents.Add((component, twin));
        }
        foreach (var child in source.Transform.Children)
        {
            CopyNodes(child.SceneObject, copy.Transform);
        }
        return copy;
    }

    private object CopyMembers(object source, object copy)
    {
        mCopiers.GetOrAdd(source.GetType(), Compile)(source, copy, this);
        return copy;
    }

    private Array MapItems(Array source, Array copy)
    {
        // The array arrives as a shallow clone, which already suffices for value types; an array
        // of several dimensions keeps its element references too.
        if (source.Rank == 1 && source.GetType().GetElementType() is { IsValueType: false })
        {
            for (var i = 0; i < source.Length; i++)
            {
                copy.SetValue(Map(source.GetValue(i)), i);
            }
        }
        return copy;
    }

    private IList MapList(IList source)
    {
        if (Activator.CreateInstance(source.GetType()) is not IList copy)
        {
            return source;
        }
        foreach (var item in source)
        {
            copy.Add(Map(item));
        }
        return copy;
    }

    private IDictionary MapTable(IDictionary source)
    {
        if (Activator.CreateInstance(source.GetType()) is not IDictionary copy)
        {
            return source;
        }
        foreach (DictionaryEntry entry in source)
        {
            // Only values are mapped; keys are carried over as they are.
            copy[entry.Key] = Map(entry.Value);
        }
        return copy;
    }

    private static Action<object, object, Cloner> Compile(Type type)
    {
        var map = typeof(Cloner).GetMethod(nameof(Map))!;
        // skipVisibility lets the emitted code reach members that are not public.
        var copier = new DynamicMethod(
            $"Copy{type.Name}",
            null,
            [typeof(object), typeof(object), typeof(Cloner)],
            typeof(Cloner).Module,
            skipVisibility: true
        );
        var il = copier.GetILGenerator();
        foreach (var member in DataMember.Of(type))
        {
            // Value types and strings are stored as read; everything else goes through Map.
            var mapped = !member.Type.IsValueType && member.Type != typeof(string);
            il.Emit(OpCodes.Ldarg_1);
            DataMember.EmitOwner(il, type);
            if (mapped)
            {
                // The cloner lies between the copy and the source value as the receiver of Map.
                // The call turns the stack from copy, cloner, value into copy, mapped value, which
                // is what the write consumes.
                il.Emit(OpCodes.Ldarg_2);
            }
            il.Emit(OpCodes.Ldarg_0);
            DataMember.EmitOwner(il, type);
            member.EmitRead(il);
            if (mapped)
            {
                il.Emit(OpCodes.Call, map);
                il.Emit(OpCodes.Castclass, member.Type);
            }
            member.EmitWrite(il);
        }
        il.Emit(OpCodes.Ret);
        return copier.CreateDelegate<Action<object, object, Cloner>>();
    }
}
