using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kelm.Engine;

/// <summary>A public field or read/write property: what a template can set and what a copy takes over.</summary>
public sealed class DataMember
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, DataMember[]> mByType = new();

    private Action<object, object?>? mSetter;
    private bool? mRequired;

    private DataMember(MemberInfo info, Type type)
    {
        Info = info;
        Type = type;
        IsDeclaredByEngine = info.Module == typeof(DataMember).Module;
    }

    public MemberInfo Info { get; }
    public Type Type { get; }
    public string Name => Info.Name;

    /// <summary>Whether the engine itself declares the member, rather than a game's component.</summary>
    public bool IsDeclaredByEngine { get; }

    /// <summary>Whether the member is marked <c>required</c>: a template must give it or bind it to a node.</summary>
    public bool IsRequired => mRequired ??= Info.IsDefined(typeof(RequiredMemberAttribute));

    /// <summary>The members of a type: those of its base types first, and fields before properties.</summary>
    public static IReadOnlyList<DataMember> Of(Type type) => mByType.GetOrAdd(type, Collect);

    /// <summary>The last of the type's members of that name: one declared again below its base's.</summary>
    public static DataMember? Find(Type type, string name)
    {
        // Every member of every component that a template gives is looked up here: a loop, with nothing made for it.
        var members = Of(type);
        for (var i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].Name == name)
            {
                return members[i];
            }
        }
        return null;
    }

    public object? Get(object owner) =>
        Info is FieldInfo field ? field.GetValue(owner) : ((PropertyInfo)Info).GetValue(owner);

    /// <summary>Gives the member a value, as reflection would: null stands for a value type's default.</summary>
    public void Set(object owner, object? value) => (mSetter ??= SetterOf(Info))(owner, value);

    /// <summary>Takes the owner off the stack and puts the member's value in its place.</summary>
    internal void EmitRead(ILGenerator il)
    {
        if (Info is FieldInfo field)
        {
            il.Emit(OpCodes.Ldfld, field);
        }
        else
        {
            EmitCall(il, ((PropertyInfo)Info).GetGetMethod()!);
        }
    }

    /// <summary>Takes the owner and then the value off the stack, and gives the member the value.</summary>
    internal void EmitWrite(ILGenerator il)
    {
        if (Info is FieldInfo field)
        {
            il.Emit(OpCodes.Stfld, field);
        }
        else
        {
            EmitCall(il, ((PropertyInfo)Info).GetSetMethod()!);
        }
    }

    /// <summary>
    /// Puts an owner of the member's type in place of the object on the stack: the reference itself, or for a value
    /// the address of its box, so that what is written lands in the box.
    /// </summary>
    internal static void EmitOwner(ILGenerator il, Type owner) =>
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);

    private static void EmitCall(ILGenerator il, MethodInfo accessor) =>
        il.Emit(accessor.DeclaringType is { IsValueType: true } ? OpCodes.Call : OpCodes.Callvirt, accessor);

    /// <remarks>
    /// A property set by reflection more than once has the runtime emit and compile code for it, two pieces for each
    /// property, every time the program starts; a delegate over its setter is bound without any, and its call is shared
    /// by every owner class and every value class, so that only a value type new to it compiles anything. A field is
    /// written by the runtime as it is, and so is a property of a value, whose box must take what is written.
    /// </remarks>
    private static Action<object, object?> SetterOf(MemberInfo info)
    {
        if (info is FieldInfo field)
        {
            return field.SetValue;
        }

        var property = (PropertyInfo)info;
        if (
            property.DeclaringType is not { IsValueType: false } owner
            || property.PropertyType is { IsByRefLike: true } or { IsPointer: true }
            || property.GetSetMethod() is not { } setter
        )
        {
            return property.SetValue;
        }

        return (
            (PropertySetter)
                Activator.CreateInstance(typeof(PropertySetter<,>).MakeGenericType(owner, property.PropertyType))!
        ).Bind(setter);
    }

    private static DataMember[] Collect(Type type)
    {
        var members = new List<DataMember>(type.BaseType is { } parent ? Of(parent) : []);
        members.AddRange(
            type.GetFields(Declared).Where(f => !f.IsInitOnly).Select(f => new DataMember(f, f.FieldType))
        );
        foreach (var property in type.GetProperties(Declared))
        {
            if (
                property.GetGetMethod() is not { } getter
                || property.GetSetMethod() is null
                || property.GetIndexParameters().Length > 0
            )
            {
                continue;
            }
            // An override replaces the entry that it inherits, so that it can opt out.
            if (getter.GetBaseDefinition() != getter && members.RemoveAll(member => member.Name == property.Name) == 0)
            {
                continue;
            }
            members.Add(new(property, property.PropertyType));
        }
        members.RemoveAll(member =>
            member.Info.IsDefined(typeof(TransientAttribute)) || member.Type.IsAssignableTo(typeof(Delegate))
        );
        return [.. members];
    }

    private abstract class PropertySetter
    {
        public abstract Action<object, object?> Bind(MethodInfo setter);
    }

    private sealed class PropertySetter<TOwner, TValue> : PropertySetter
        where TOwner : class
    {
        public override Action<object, object?> Bind(MethodInfo setter)
        {
            var set = setter.CreateDelegate<Action<TOwner, TValue>>();
            return (owner, value) =>
            {
                switch (value)
                {
                    case TValue given:
                        set((TOwner)owner, given);
                        break;
                    case null:
                        set((TOwner)owner, default!);
                        break;
                    default:
                        // A value that reflection would widen, such as a number of a smaller type.
                        setter.Invoke(owner, [value]);
                        break;
                }
            };
        }
    }
}
