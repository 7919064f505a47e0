/*
 * Carries one event's type and its loosely typed arguments; what each field means depends on the
 * type.
 */
namespace Kelm.Battle;

/// <summary>A pooled record of one happening; a handler must not keep it.</summary>
public sealed class BattleEvent : IPoolObj
{
    public BattleEventType type;
    public ObjHandle handle1,
        handle2;
    public int int1,
        int2,
        int3;
    public float float1,
        float2,
        float3;
    public bool bool1,
        bool2,
        bool3;
    public object? obj1,
        obj2,
        obj3;
    public FP fp1,
        fp2,
        fp3;
    public FPVector3 vec3_1,
        vec3_2;
    public FPVector2 vec2_1,
        vec2_2;

    /// <summary>
    /// Every field is cleared, so no value leaks into the next use and the pool keeps no object
    /// alive through obj1 to obj3. A new field must be added here too.
    /// </summary>
    public void Reset()
    {
        type = BattleEventType.None;
        handle1 = handle2 = default;
        int1 = int2 = int3 = 0;
        float1 = float2 = float3 = 0;
        bool1 = bool2 = bool3 = false;
        obj1 = obj2 = obj3 = null;
        fp1 = fp2 = fp3 = default;
        vec3_1 = vec3_2 = default;
        vec2_1 = vec2_2 = default;
    }
}
