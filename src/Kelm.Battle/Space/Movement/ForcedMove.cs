namespace Kelm.Battle;

/// <summary>One slot of forced movement: a track, the area effect that it drags along, and its clock.</summary>
internal sealed class ForcedMove
{
    private DurationEffect? mDurationEffect;
    private int mElapse;
    private int mLifeTime;

    /// <summary>Changes whenever the move ends. Its own effects can end it, or start another in its place.</summary>
    private int mGeneration;

    public LineTrack? Line { get; private set; }

    public SplineTrack? Spline { get; private set; }

    public bool IsRunning => Line is not null || Spline is not null;

    private static ClassPoolMgr Pool => ClassPoolMgr.Instance;

    /// <summary>Replaces the running move and hands out the new one's track for the caller to aim.</summary>
    public LineTrack StartLine(Entity moved, CharMoveMagicProp prop, ObjHandle trigger, CastSkillEffectParam? cast)
    {
        Start(moved, prop, trigger, cast);
        return Line = Pool.Get<LineTrack>();
    }

    /// <inheritdoc cref="StartLine"/>
    public SplineTrack StartSpline(Entity moved, CharMoveMagicProp prop, ObjHandle trigger, CastSkillEffectParam? cast)
    {
        Start(moved, prop, trigger, cast);
        Spline = Pool.Get<SplineTrack>();
        Spline.OnSplineFallGround.Add(OnSplineFallGround);
        return Spline;
    }

    public void Tick()
    {
        if (!IsRunning)
        {
            return;
        }

        var generation = mGeneration;
        Line?.Tick();
        Spline?.Tick();
        if (generation == mGeneration)
        {
            mDurationEffect?.Tick();
        }

        if (generation != mGeneration)
        {
            return;
        }

        // An arc gets one frame more, in which to land.
        mElapse += BattleTimer.DeltaTime;
        if (Spline is null ? mElapse >= mLifeTime : mElapse > mLifeTime)
        {
            Break();
        }
    }

    public void UpdateShapeGroup() => mDurationEffect?.UpdateShapeGroup();

    public void Break()
    {
        mGeneration++;
        mElapse = 0;
        DropDurationEffect();
        Line?.Release();
        Spline?.Release();
        Pool.Return(Line);
        Pool.Return(Spline);
        (Line, Spline) = (null, null);
    }

    private void Start(Entity moved, CharMoveMagicProp prop, ObjHandle trigger, CastSkillEffectParam? cast)
    {
        Break();
        mLifeTime = prop.Life;
        if (prop.DurationEffectId <= 0)
        {
            return;
        }

        mDurationEffect = Pool.Get<DurationEffect>();
        if (!mDurationEffect.Init(prop.DurationEffectId, mLifeTime, trigger, moved, cast))
        {
            DropDurationEffect();
        }
    }

    private void DropDurationEffect()
    {
        mDurationEffect?.Release();
        Pool.Return(mDurationEffect);
        mDurationEffect = null;
    }

    private void OnSplineFallGround()
    {
        var generation = mGeneration;
        mDurationEffect?.DoFinish();
        if (generation == mGeneration)
        {
            Break();
        }
    }
}
