namespace Kelm.Engine;

/// <summary>Emits, moves and draws small quads. Ranges are (least, most); all lengths scale with the transform.</summary>
public sealed partial class ParticleSystem : EffectRenderer
{
    private const int MaxParticles = 512;
    private const float SimulationStep = 1f / 30;
    private const float MaxSimulatedSeconds = 10;

    private readonly List<Particle> mParticles = [];
    private float mTime;
    private float mOwed;
    private int mBursts;
    private bool mRunning;
    private bool mEmitting;
    private Vector3? mLastPosition;

    /// <summary>Seconds of emission; with <see cref="Loop"/>, the time between bursts.</summary>
    public float Duration { get; set; } = 1;
    public float StartDelay { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public float SimulationSpeed { get; set; } = 1;

    /// <summary>On, particles stay where they were emitted when the emitter moves.</summary>
    public bool WorldSpace { get; set; }
    public int Burst { get; set; }

    /// <summary>Particles a second.</summary>
    public float Rate { get; set; }
    public EmitterShape Shape { get; set; }
    public float Radius { get; set; }
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>The whole opening angle, in degrees.</summary>
    public float Spread { get; set; }
    public Vector2 Lifetime { get; set; } = Vector2.One;
    public Vector2 Speed { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public float[] SizeOverLife { get; set; } = [];

    /// <summary>Height over width.</summary>
    public float Stretch { get; set; } = 1;
    public ParticleFacing Facing { get; set; }

    /// <summary>Radians, clockwise.</summary>
    public float StartRotation { get; set; }
    public bool RandomRotation { get; set; }

    /// <summary>Degrees a second.</summary>
    public Vector2 Spin { get; set; }

    /// <summary>Degrees a second around the emitter's y axis.</summary>
    public float Orbit { get; set; }
    public float Gravity { get; set; }
    public float Drag { get; set; }

    public int ParticleCount => mParticles.Count;
    public bool IsPlaying => mRunning && (mEmitting || mParticles.Count > 0);

    /// <summary>Goes on after <see cref="Simulate"/>; starts over when it has ended.</summary>
    public void Play()
    {
        if (!mEmitting && (mRunning || mParticles.Count == 0))
        {
            Rewind();
        }
        mRunning = true;
    }

    /// <summary>Ends the emission; the living particles finish.</summary>
    public void Stop() => mEmitting = false;

    public void Clear() => mParticles.Clear();

    /// <summary>Runs ahead by some seconds, from the start when <paramref name="restart"/> is set, and pauses there.</summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            Rewind();
        }
        for (var left = MathF.Min(seconds, MaxSimulatedSeconds); left > 0; left -= SimulationStep)
        {
            Advance(MathF.Min(left, SimulationStep));
        }
        mRunning = false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Clear();
        mRunning = mEmitting = false;
    }

    protected override void OnLateUpdate()
    {
        if (IsPlaying && Time.Delta * SimulationSpeed is var step and > 0)
        {
            Advance(step);
        }
    }

    private static float Pick(Vector2 range) => VisualRandom.Range(range.X, range.Y);

    private void Rewind() => (mTime, mOwed, mBursts, mEmitting, mLastPosition) = (-StartDelay, 0, 0, true, null);

    private void Advance(float step)
    {
        Move(step);
        var before = MathF.Max(mTime, 0);
        mTime += step;
        if (mEmitting && mTime >= 0)
        {
            mOwed += Rate * ((Loop ? mTime : MathF.Min(mTime, Duration)) - before);
            var count = (int)MathF.Min(mOwed, MaxParticles);
            mOwed %= 1;
            // Spread along the way the emitter came, so that a fast one leaves no gaps.
            var way = WorldSpace && mLastPosition is { } last ? last - Transform.Position : default;
            for (var i = 0; i < count; i++)
            {
                Emit(way * ((float)i / count));
            }
            if (mBursts == 0 || (Loop && mTime >= mBursts * Duration))
            {
                mBursts++;
                for (var i = 0; i < Burst; i++)
                {
                    Emit(default);
                }
            }
            mEmitting = Loop || mTime < Duration;
        }
        mLastPosition = Transform.Position;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }
}
