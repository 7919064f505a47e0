/*
 * Carries one message's type, handling time, identities and payload as plain fields, so that one
 * pooled class serves every message type. Reset and CloneEvent both rest on CopyFrom, which must
 * therefore list every field.
 */
using Kelm.Common;

namespace Kelm.Game;

/// <summary>
/// A pooled message of the event bus; each message type gives the payload fields its own meaning. It belongs to the
/// bus: a handler that needs it later keeps a <see cref="CloneEvent"/> and gives that back when done.
/// </summary>
public sealed class CoreEvent : IPoolObj
{
    /// <summary>
    /// Only read, as the source of default values for Reset, so it must never be filled.
    /// </summary>
    private static readonly CoreEvent Blank = new();

    public EEventType type;
    public ECoreEventHandleType handleType;
    public int identity1;
    public int identity2;
    public int int1;
    public int int2;
    public int int3;
    public int int4;
    public int int5;
    public int int6;
    public int int7;
    public float float1;
    public float float2;
    public float float3;
    public float float4;
    public float float5;
    public float float6;
    public long long1;
    public ulong ulong1;
    public bool bool1;
    public bool bool2;
    public object? object1;
    public object? object2;
    public object? object3;
    public object? object4;
    public string? string1;
    public string? string2;
    public string? string3;
    public string? string4;
    public Action<ulong>? ulongAction1;

    public void Reset() => CopyFrom(Blank);

    /// <summary>
    /// Takes a second record from the bus and copies this one into it, type and identities
    /// included. Gives null while the bus has no pool. Objects are copied by reference, so the
    /// clone sees later changes to them.
    /// </summary>
    public CoreEvent? CloneEvent()
    {
        var copy = EventMgr.Instance.GetEvent();
        copy?.CopyFrom(this);
        return copy;
    }

    /// <summary>
    /// A new field must be added here too: otherwise Reset leaves its old value for the next
    /// message and a clone lacks it.
    /// </summary>
    private void CopyFrom(CoreEvent other)
    {
        (type, handleType) = (other.type, other.handleType);
        (identity1, identity2) = (other.identity1, other.identity2);
        (int1, int2, int3, int4, int5, int6, int7) = (
            other.int1,
            other.int2,
            other.int3,
            other.int4,
            other.int5,
            other.int6,
            other.int7
        );
        (float1, float2, float3, float4, float5, float6) = (
            other.float1,
            other.float2,
            other.float3,
            other.float4,
            other.float5,
            other.float6
        );
        long1 = other.long1;
        ulong1 = other.ulong1;
        (bool1, bool2) = (other.bool1, other.bool2);
        (object1, object2, object3, object4) = (other.object1, other.object2, other.object3, other.object4);
        (string1, string2, string3, string4) = (other.string1, other.string2, other.string3, other.string4);
        ulongAction1 = other.ulongAction1;
    }
}
