/*
 * Turns a one-line post into a pooled record: an overload packs its arguments and hands them to
 * Post with a lambda that writes them to fields, and Post takes a record, fills it and sends it
 * through the bus's own Dispatch. The static types of the arguments choose the overload, so
 * changing a type at a call can move a value to another field without a compile error. No overload
 * sets identity1 or identity2, by which Coalesce tells late messages apart; a caller that needs
 * them fills a record from GetEvent itself.
 */
using static Kelm.Game.ECoreEventHandleType;

namespace Kelm.Game;

// Each parameter fills the payload field of its name. An enumeration or a lone float binds to an object form:
// cast it to the type that the receiver reads.
public sealed partial class EventMgr
{
    /// <summary>
    /// A lone ECoreEventHandleType comes here and not to the object form, as an exact match beats
    /// boxing. The 0 only gives Post a payload type, and the lambda ignores it.
    /// </summary>
    public void Dispatch(EEventType type, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, 0, static (_, _) => { });

    public void Dispatch(EEventType type, bool bool1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, bool1, static (e, v) => e.bool1 = v);

    public void Dispatch(EEventType type, int int1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, int1, static (e, v) => e.int1 = v);

    public void Dispatch(EEventType type, int int1, int int2, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (int1, int2), static (e, v) => (e.int1, e.int2) = v);

    public void Dispatch(EEventType type, int int1, bool bool1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (int1, bool1), static (e, v) => (e.int1, e.bool1) = v);

    /// <summary>
    /// A string before the bool also comes here and lands in object1, not in string1.
    /// </summary>
    public void Dispatch(EEventType type, object? obj1, bool bool1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (obj1, bool1), static (e, v) => (e.object1, e.bool1) = v);

    public void Dispatch(EEventType type, object? obj1, int int1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (obj1, int1), static (e, v) => (e.object1, e.int1) = v);

    public void Dispatch(
        EEventType type,
        object? obj1,
        int int1,
        int int2,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (obj1, int1, int2), static (e, v) => (e.object1, e.int1, e.int2) = v);

    /// <summary>
    /// Fills the same two fields as the form with the int first, so a receiver can't tell the two
    /// apart.
    /// </summary>
    public void Dispatch(EEventType type, bool bool1, int int1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (bool1, int1), static (e, v) => (e.bool1, e.int1) = v);

    public void Dispatch(
        EEventType type,
        int int1,
        bool bool1,
        bool bool2,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (int1, bool1, bool2), static (e, v) => (e.int1, e.bool1, e.bool2) = v);

    public void Dispatch(
        EEventType type,
        bool bool1,
        int int1,
        object? obj1,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (bool1, int1, obj1), static (e, v) => (e.bool1, e.int1, e.object1) = v);

    /// <summary>
    /// A lone uint comes here as well, since overload resolution prefers long to ulong; the
    /// receiver then finds it in long1.
    /// </summary>
    public void Dispatch(EEventType type, long long1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, long1, static (e, v) => e.long1 = v);

    public void Dispatch(EEventType type, long long1, int int1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (long1, int1), static (e, v) => (e.long1, e.int1) = v);

    /// <summary>
    /// No form takes just an int and an object, so an int variable before an object widens to long
    /// and lands in long1, while int1 is not written.
    /// </summary>
    public void Dispatch(EEventType type, long long1, object? obj1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (long1, obj1), static (e, v) => (e.long1, e.object1) = v);

    public void Dispatch(EEventType type, object? object1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, object1, static (e, v) => e.object1 = v);

    public void Dispatch(
        EEventType type,
        int int1,
        object? object1,
        object? object2,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (int1, object1, object2), static (e, v) => (e.int1, e.object1, e.object2) = v);

    public void Dispatch(
        EEventType type,
        int int1,
        int int2,
        object? object1,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (int1, int2, object1), static (e, v) => (e.int1, e.int2, e.object1) = v);

    /// <summary>
    /// Two strings come here and fill object1 and object2. So do two floats, boxed, and the
    /// receiver must unbox them as float.
    /// </summary>
    public void Dispatch(
        EEventType type,
        object? object1,
        object? object2,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (object1, object2), static (e, v) => (e.object1, e.object2) = v);

    public void Dispatch(
        EEventType type,
        object? object1,
        object? object2,
        object? object3,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (object1, object2, object3), static (e, v) => (e.object1, e.object2, e.object3) = v);

    public void Dispatch(
        EEventType type,
        object? object1,
        object? object2,
        object? object3,
        object? object4,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (object1, object2, object3, object4), static (e, v) =>
            (e.object1, e.object2, e.object3, e.object4) = v
        );

    public void Dispatch(
        EEventType type,
        int int1,
        object? object1,
        object? object2,
        object? object3,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (int1, object1, object2, object3), static (e, v) =>
            (e.int1, e.object1, e.object2, e.object3) = v
        );

    /// <summary>
    /// The third argument must be a ulong. With an int variable there, the call goes to the form
    /// with one int and three objects, which boxes the second and third arguments into object1 and
    /// object2.
    /// </summary>
    public void Dispatch(
        EEventType type,
        int int1,
        int int2,
        ulong ulong1,
        object? object1,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (int1, int2, ulong1, object1), static (e, v) =>
            (e.int1, e.int2, e.ulong1, e.object1) = v
        );

    public void Dispatch(EEventType type, int int1, int int2, bool bool1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (int1, int2, bool1), static (e, v) => (e.int1, e.int2, e.bool1) = v);

    public void Dispatch(EEventType type, int int1, int int2, int int3, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (int1, int2, int3), static (e, v) => (e.int1, e.int2, e.int3) = v);

    public void Dispatch(
        EEventType type,
        int int1,
        int int2,
        int int3,
        int int4,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (int1, int2, int3, int4), static (e, v) => (e.int1, e.int2, e.int3, e.int4) = v);

    public void Dispatch(
        EEventType type,
        int int1,
        int int2,
        int int3,
        int int4,
        int int5,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (int1, int2, int3, int4, int5), static (e, v) =>
            (e.int1, e.int2, e.int3, e.int4, e.int5) = v
        );

    /// <summary>
    /// Two ints in the float places pick the form with four ints and fill int3 and int4, so write
    /// 1f rather than 1.
    /// </summary>
    public void Dispatch(
        EEventType type,
        int int1,
        int int2,
        float float1,
        float float2,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (int1, int2, float1, float2), static (e, v) => (e.int1, e.int2, e.float1, e.float2) = v);

    /// <summary>
    /// A small whole-number literal needs the UL suffix or a cast to come here; a plain 5 is an int
    /// and fills int1.
    /// </summary>
    public void Dispatch(EEventType type, ulong ulong1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, ulong1, static (e, v) => e.ulong1 = v);

    public void Dispatch(EEventType type, ulong ulong1, object? object1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (ulong1, object1), static (e, v) => (e.ulong1, e.object1) = v);

    /// <summary>
    /// Chosen only when the second argument's static type is string, or for a null literal; a
    /// string held in an object variable goes to the form above and lands in object1.
    /// </summary>
    public void Dispatch(EEventType type, ulong ulong1, string? string1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (ulong1, string1), static (e, v) => (e.ulong1, e.string1) = v);

    public void Dispatch(EEventType type, ulong ulong1, int int1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, (ulong1, int1), static (e, v) => (e.ulong1, e.int1) = v);

    /// <summary>
    /// A lone null literal binds here, as string is more specific than object.
    /// </summary>
    public void Dispatch(EEventType type, string? string1, ECoreEventHandleType handleType = Unlimit) =>
        Post(type, handleType, string1, static (e, v) => e.string1 = v);

    /// <summary>
    /// If the first argument is typed as object, the call goes to the form with three objects and
    /// the floats are boxed into object2 and object3.
    /// </summary>
    public void Dispatch(
        EEventType type,
        string? string1,
        float float1,
        float float2,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (string1, float1, float2), static (e, v) => (e.string1, e.float1, e.float2) = v);

    public void Dispatch(
        EEventType type,
        object? object1,
        float float1,
        float float2,
        bool bool1,
        bool bool2,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (object1, float1, float2, bool1, bool2), static (e, v) =>
            (e.object1, e.float1, e.float2, e.bool1, e.bool2) = v
        );

    /// <summary>
    /// An int as the second argument picks the form with two ints, so the value lands in int2
    /// instead of ulong1.
    /// </summary>
    public void Dispatch(
        EEventType type,
        int int1,
        ulong ulong1,
        object? object1,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (int1, ulong1, object1), static (e, v) => (e.int1, e.ulong1, e.object1) = v);

    /// <summary>
    /// An Action&lt;ulong&gt; variable prefers this form to the one with two objects, so the
    /// receiver can call ulongAction1 without a cast. A delegate variable of another type goes to
    /// object2.
    /// </summary>
    public void Dispatch(
        EEventType type,
        object? object1,
        Action<ulong>? ulongAction1,
        ECoreEventHandleType handleType = Unlimit
    ) => Post(type, handleType, (object1, ulongAction1), static (e, v) => (e.object1, e.ulongAction1) = v);

    /// <summary>
    /// The second argument decides: 2, 3f, 4f, 5f gives float1 = 3, but 2, 3, 4f, 5f picks the form
    /// with two ints and gives int2 = 3 and float1 = 4.
    /// </summary>
    public void Dispatch(
        EEventType type,
        int int1,
        float float1,
        float float2,
        float float3,
        ECoreEventHandleType handleType = Unlimit
    ) =>
        Post(type, handleType, (int1, float1, float2, float3), static (e, v) =>
            (e.int1, e.float1, e.float2, e.float3) = v
        );

    /// <summary>
    /// The payload travels as an argument, so the fill lambdas can be static: they capture nothing,
    /// and a post needs no closure object.
    /// </summary>
    private void Post<T>(EEventType type, ECoreEventHandleType handleType, T payload, Action<CoreEvent, T> fill)
    {
        // Without a pool, before Init or after Release, there is no record and the post ends here.
        if (GetEvent() is not { } e)
        {
            return;
        }

        e.type = type;
        e.handleType = handleType;
        fill(e, payload);
        // Must come last: an Unlimit message is handled and returned to the pool inside this call,
        // so the record must not be touched afterwards.
        Dispatch(e);
    }
}
