/*
 * Binds an animation track to a value on a scene node and moves that value in and out as a
 * Vector4. Bind finds the node, then picks a fixed accessor for transform values or searches the
 * node's components for a member of the given name. Member accessors are built from emitted IL and
 * cached per member, so later bindings reuse them. Each instance pairs one accessor with one
 * target and remembers the value found at binding.
 */
using System.Reflection.Emit;

namespace Kelm.Engine;

/// <summary>One value of one component that tracks drive, read and written as four floats.</summary>
internal sealed class AnimatedValue
{
    /// <summary>
    /// Shared by all instances. A null entry records a member whose type can't be animated, so it
    /// isn't tried again.
    /// </summary>
    private static readonly Dictionary<DataMember, Accessor?> mAccessors = [];
    private static readonly Accessor mPosition = Accessor.Of<Transform>(
        t => t.LocalPosition,
        (t, v) => t.LocalPosition = v.Xyz
    );
    /// <summary>
    /// Blend recognises angles by comparing references with this accessor, so rotations must be
    /// bound with this very instance.
    /// </summary>
    private static readonly Accessor mRotation = Accessor.Of<Transform>(
        t => t.LocalEulerAngles,
        (t, v) => t.LocalEulerAngles = v.Xyz
    );
    private static readonly Accessor mScale = Accessor.Of<Transform>(t => t.LocalScale, (t, v) => t.LocalScale = v.Xyz);
    /// <summary>
    /// Reads as 1 or 0 and switches at one half: while a fade runs from 1 to 0, the object stays on
    /// down to 0.5 and goes off below it.
    /// </summary>
    private static readonly Accessor mActive = Accessor.Of<Transform>(
        t => Vector4.One * (t.SceneObject.ActiveSelf ? 1 : 0),
        (t, v) => t.SceneObject.SetActive(v.X >= 0.5f)
    );

    private readonly Component mTarget;
    private readonly Accessor mAccessor;

    private AnimatedValue(Component target, Accessor accessor)
    {
        mTarget = target;
        mAccessor = accessor;
        // Must come after both fields are set, as Read uses them.
        Rest = Read();
    }

    /// <summary>The value when it was bound; it shows in clips that have no track for it.</summary>
    public Vector4 Rest { get; }

    /// <summary>Null when the node or the value does not exist, so that models with fewer bones can share a clip.</summary>
    public static AnimatedValue? Bind(Transform root, AnimationTrack track) =>
        (track.Path == "*" && root.ChildCount > 0 ? root.GetChild(0) : root.Find(track.Path)) is not { } node
            ? null
            : track.Property switch
            {
                "position" => new(node, mPosition),
                "rotation" => new(node, mRotation),
                "scale" => new(node, mScale),
                "active" => new(node, mActive),
                "color" => BindColor(node),
                "alpha" => BindMember(node, "Alpha") ?? BindColor(node)?.AlphaOnly(),
                var member => BindMember(node, member),
            };

    public Vector4 Read() => mAccessor.Read(mTarget);

    public void Write(Vector4 value)
    {
        // A driver keeps its bindings, so a target may be destroyed while a clip still writes to
        // it.
        if (!mTarget.IsDestroyed)
        {
            mAccessor.Write(mTarget, value);
        }
    }

    /// <summary>Blends two values; angles take the shorter way round.</summary>
    public Vector4 Blend(Vector4 from, Vector4 to, float t) =>
        ReferenceEquals(mAccessor, mRotation)
            ? to
                - new Vector4(
                    MathEx.DeltaAngle(from.X, to.X),
                    MathEx.DeltaAngle(from.Y, to.Y),
                    MathEx.DeltaAngle(from.Z, to.Z),
                    0
                ) * (1 - t)
            : Vector4.Lerp(from, to, t);

    /// <summary>
    /// Tint is sought on all components before Color on any, so it wins even when a component with
    /// Color comes first.
    /// </summary>
    private static AnimatedValue? BindColor(Transform node) =>
        BindMember(node, nameof(Renderer.Tint)) ?? BindMember(node, nameof(Color));

    private static AnimatedValue? BindMember(Transform node, string name)
    {
        // The first component with a usable member wins; one whose member has the name but an
        // unsupported type is passed over.
        foreach (var component in node.SceneObject.Components)
        {
            if (DataMember.Find(component.GetType(), name) is not { } member)
            {
                continue;
            }
            if (!mAccessors.TryGetValue(member, out var accessor))
            {
                mAccessors[member] = accessor = Compile(member);
            }
            if (accessor is not null)
            {
                return new(component, accessor);
            }
        }
        return null;
    }

    /// <summary>
    /// Each attempt gives null unless the member's type matches exactly, so at most one emits code.
    /// Unused floats are zero where a number is widened: 0.4 becomes (0.4, 0, 0, 0).
    /// </summary>
    private static Accessor? Compile(DataMember member) =>
        Compile<float>(member, x => new(x, 0, 0, 0), v => v.X)
        ?? Compile<Vector2>(member, x => (Vector3)x, v => v.Xyz)
        ?? Compile<Vector3>(member, x => x, v => v.Xyz)
        ?? Compile<Color>(member, x => x, v => (Color)v);

    private static Accessor? Compile<T>(DataMember member, Func<T, Vector4> widen, Func<Vector4, T> narrow)
    {
        if (member.Type != typeof(T) || member.Info.DeclaringType is not { } ownerType)
        {
            return null;
        }
        var get = Accessing<Func<Component, T>>(member, ownerType, typeof(T), [typeof(Component)], member.EmitRead);
        var set = Accessing<Action<Component, T>>(member, ownerType, null, [typeof(Component), typeof(T)], il =>
        {
            // The owner is already on the stack; the value goes above it, the order a store or
            // setter call needs.
            il.Emit(OpCodes.Ldarg_1);
            member.EmitWrite(il);
        });
        return new(c => widen(get(c)), (c, v) => set(c, narrow(v)));
    }

    /// <summary>A method over a component, its first argument, cast to the member's owner for <paramref name="body"/>.</summary>
    private static TDelegate Accessing<TDelegate>(
        DataMember member,
        Type ownerType,
        Type? result,
        Type[] arguments,
        Action<ILGenerator> body
    )
        where TDelegate : Delegate
    {
        // Skipping visibility checks lets the method reach members that aren't public.
        var method = new DynamicMethod(
            member.Name,
            result,
            arguments,
            typeof(AnimatedValue).Module,
            skipVisibility: true
        );
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        DataMember.EmitOwner(il, ownerType);
        body(il);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<TDelegate>();
    }

    /// <summary>
    /// Alpha tracks carry their number in X while a colour keeps it in W. Writing reads the colour
    /// afresh, so red, green and blue set meanwhile survive: 0.25 written over (1, 0.5, 0, 1) gives
    /// (1, 0.5, 0, 0.25).
    /// </summary>
    private AnimatedValue AlphaOnly() =>
        new(mTarget, new(_ => new(Read().W, 0, 0, 0), (_, v) => Write(Read() with { W = v.X })));

    private sealed record Accessor(Func<Component, Vector4> Read, Action<Component, Vector4> Write)
    {
        /// <summary>
        /// Wraps typed delegates in a cast, so the target must be a T.
        /// </summary>
        public static Accessor Of<T>(Func<T, Vector4> read, Action<T, Vector4> write)
            where T : Component => new(c => read((T)c), (c, v) => write((T)c, v));
    }
}
