/*
 * Drives the per-frame callbacks. When a behaviour goes live, Behaviour.Refresh calls Add, which
 * lists it under each phase whose callback its type overrides; Run then walks one phase's list,
 * calls the live behaviours and drops the others. ListedPhases on each behaviour mirrors its
 * membership, so both methods must change the bits together with the lists.
 */
using System.Reflection;

namespace Kelm.Engine;

/// <summary>Lists, for each phase, the enabled behaviours that override its callback, in the order they were enabled.</summary>
internal static class BehaviourSchedule
{
    private static readonly Dictionary<Type, int> mPhasesByType = [];
    private static readonly List<Behaviour>[] mLists =
    [
        .. Enum.GetValues<FramePhase>().Select(_ => new List<Behaviour>()),
    ];

    public static void Add(Behaviour behaviour)
    {
        // A behaviour switched off and on again before the phase runs still has its bit set, so it
        // is not listed twice.
        var missing = PhasesOf(behaviour.GetType()) & ~behaviour.ListedPhases;
        behaviour.ListedPhases |= missing;
        for (var phase = 0; missing != 0; phase++, missing >>= 1)
        {
            if ((missing & 1) != 0)
            {
                mLists[phase].Add(behaviour);
            }
        }
    }

    public static void Run(FramePhase phase)
    {
        var list = mLists[(int)phase];
        // Behaviours added during the run land past this count and wait for the phase's next run;
        // RemoveRange closes the gap before them.
        var count = list.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour.IsActiveAndEnabled)
            {
                behaviour.Run(phase);
            }
            if (behaviour.IsActiveAndEnabled && phase != FramePhase.FirstFrame)
            {
                list[kept++] = behaviour;
            }
            else
            {
                behaviour.ListedPhases &= ~(1 << (int)phase);
            }
        }
        list.RemoveRange(kept, count - kept);
    }

    private static int PhasesOf(Type type)
    {
        if (mPhasesByType.TryGetValue(type, out var phases))
        {
            return phases;
        }
        foreach (var (phase, name) in Behaviour.PhaseCallbacks)
        {
            // GetMethod returns the most derived override, so Behaviour as the declaring type
            // means nothing overrides it.
            if (
                type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, [])?.DeclaringType
                != typeof(Behaviour)
            )
            {
                phases |= 1 << (int)phase;
            }
        }
        return mPhasesByType[type] = phases;
    }
}
