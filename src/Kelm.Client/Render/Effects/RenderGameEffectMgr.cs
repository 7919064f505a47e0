/*
 * Turns battle events into pooled RenderGameEffect objects and runs them by battle time. The three
 * events differ only in the position and rotation they supply, and meet in CreateEffect. Update
 * passes the time to each effect and removes those whose time is up. Init subscribes to the
 * events; Release unsubscribes and ends what is left.
 */
namespace Kelm.Game;

/// <summary>Starts and ends the free-standing effects by the battle's clock.</summary>
public sealed class RenderGameEffectMgr
{
    private readonly List<RenderGameEffect> mEffects = new(100);
    private readonly EventScope mEvents = new();

    public void Init()
    {
        mEvents.On(EEventType.BattleCreateGameEffect, e => CreateEffect(e, Vector3.Zero, Quaternion.Identity));
        mEvents.On(EEventType.BattleCreateGameEffectWithPosition, e =>
            CreateEffect(e, PositionOf(e), Quaternion.Identity)
        );
        // The second three floats are a direction to look along, not angles.
        mEvents.On(EEventType.BattleCreateGameEffectWithPosAndRot, e =>
            CreateEffect(e, PositionOf(e), Quaternion.LookAlong(new(e.float4, e.float5, e.float6)))
        );
    }

    public void Release()
    {
        mEvents.Clear();
        for (var i = mEffects.Count - 1; i >= 0; i--)
        {
            RemoveAt(i, immediate: true);
        }
    }

    /// <inheritdoc cref="RenderGameEffect.Init"/>
    public void CreateEffect(
        int effectId,
        int initTimeStamp,
        int createDelay,
        int destoryDelay,
        Vector3 position,
        Quaternion rotation
    )
    {
        var effect = RenderPool<RenderGameEffect>.Instance.Get();
        if (effect.Init(effectId, initTimeStamp, createDelay, destoryDelay, position, rotation))
        {
            mEffects.Add(effect);
        }
        else
        {
            // An effect refused by Init, such as one with id 0, goes straight back and is never
            // listed.
            RenderPool<RenderGameEffect>.Instance.Return(effect);
        }
    }

    public void Update() => Update(BattleSystem.Instance.BattleTime);

    public void Update(int battleTime)
    {
        // Runs backward because RemoveAt shifts only later items, which have been visited already.
        for (var i = mEffects.Count - 1; i >= 0; i--)
        {
            mEffects[i].Update(battleTime);
            if (mEffects[i].Destory)
            {
                RemoveAt(i, immediate: false);
            }
        }
    }

    private static Vector3 PositionOf(CoreEvent e) => new(e.float1, e.float2, e.float3);

    /// <summary>
    /// The integers are, in order, the effect id, the start time, the create delay and the destroy
    /// delay.
    /// </summary>
    private void CreateEffect(CoreEvent e, Vector3 position, Quaternion rotation) =>
        CreateEffect(e.int1, e.int2, e.int3, e.int4, position, rotation);

    private void RemoveAt(int index, bool immediate)
    {
        // The battle effect is let go first, since Reset would only forget it. The list item goes
        // last, as both calls find the effect by index.
        mEffects[index].Release(immediate);
        RenderPool<RenderGameEffect>.Instance.Return(mEffects[index]);
        mEffects.RemoveAt(index);
    }
}
