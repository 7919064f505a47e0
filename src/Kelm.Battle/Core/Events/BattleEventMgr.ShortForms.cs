/*
 * Lets callers raise an event from plain arguments, without handling the pooled record themselves.
 * Each public form names the fields it fills and passes them to Raise, which fetches a record,
 * writes it and hands it to the Dispatch that takes a BattleEvent.
 */
namespace Kelm.Battle;

public sealed partial class BattleEventMgr
{
    public void Dispatch(BattleEventType type) => Raise(type);

    public void Dispatch(BattleEventType type, object? obj1) => Raise(type, obj1: obj1);

    public void Dispatch(BattleEventType type, object? obj1, int int1) => Raise(type, obj1: obj1, int1: int1);

    public void Dispatch(BattleEventType type, object? obj1, int int1, int int2) =>
        Raise(type, obj1: obj1, int1: int1, int2: int2);

    public void Dispatch(BattleEventType type, object? obj1, object? obj2) => Raise(type, obj1: obj1, obj2: obj2);

    public void Dispatch(BattleEventType type, object? obj1, object? obj2, int int1) =>
        Raise(type, obj1: obj1, obj2: obj2, int1: int1);

    public void Dispatch(BattleEventType type, object? obj1, object? obj2, int int1, int int2) =>
        Raise(type, obj1: obj1, obj2: obj2, int1: int1, int2: int2);

    public void Dispatch(BattleEventType type, object? obj1, FPVector3 vec1) => Raise(type, obj1: obj1, vec1: vec1);

    public void Dispatch(BattleEventType type, object? obj1, object? obj2, FPVector3 vec1) =>
        Raise(type, obj1: obj1, obj2: obj2, vec1: vec1);

    public void Dispatch(BattleEventType type, object? obj1, FP fp1) => Raise(type, obj1: obj1, fp1: fp1);

    public void Dispatch(BattleEventType type, object? obj1, object? obj2, FP fp1) =>
        Raise(type, obj1: obj1, obj2: obj2, fp1: fp1);

    /// <summary>
    /// Three ints bind here and not to the form with an object and two ints: 7, 8, 9 fill int1 to
    /// int3, whereas 7, 8 alone box 7 into obj1 and put 8 in int1.
    /// </summary>
    public void Dispatch(BattleEventType type, int int1, int int2, int int3) =>
        Raise(type, int1: int1, int2: int2, int3: int3);

    public void Dispatch(BattleEventType type, int int1, int int2, int int3, object? obj1) =>
        Raise(type, int1: int1, int2: int2, int3: int3, obj1: obj1);

    public void Dispatch(BattleEventType type, FPVector3 vec1, FP fp1, int int1) =>
        Raise(type, vec1: vec1, fp1: fp1, int1: int1);

    private void Raise(
        BattleEventType type,
        object? obj1 = null,
        object? obj2 = null,
        int int1 = 0,
        int int2 = 0,
        int int3 = 0,
        FPVector3 vec1 = default,
        FP fp1 = default
    )
    {
        // Without a record the event is dropped silently and no handler hears of it.
        if (GetEvent() is not { } e)
        {
            return;
        }
        // Arguments left out are written as null, 0 or default. Fields not named here, such as the
        // handles, floats and bools, stay as GetEvent delivered them.
        e.type = type;
        (e.obj1, e.obj2) = (obj1, obj2);
        (e.int1, e.int2, e.int3) = (int1, int2, int3);
        (e.vec3_1, e.fp1) = (vec1, fp1);
        Dispatch(e);
    }
}
