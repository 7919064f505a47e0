using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelm.Game;

/// <summary>Keeps the fog of war's texture: a worker thread computes what is seen, and the main thread uploads it.</summary>
public sealed class FOWSystem : MonoSingleton<FOWSystem>
{
    /// <summary>Texels taken off every reveal radius.</summary>
    public float radiusOffset;
    public bool enableSystem = true;
    public bool enableRender = true;

    /// <summary>Whether unexplored ground is darker than explored ground.</summary>
    public bool enableFog;

    private readonly List<IFOWRevealer> mRevealers = [];
    private readonly Lock mChangesLock = new();
    private readonly List<IFOWRevealer> mAdded = [];
    private readonly List<IFOWRevealer> mRemoved = [];
    private FogBuffers? mBuffers;
    private Thread? mThread;
    private volatile bool mThreadWork;

    // Wakes the worker when the main thread asks for an update, or when the worker is to end: it has nothing else to do.
    private readonly AutoResetEvent mWake = new(false);

    // Hands the buffers over: they are the worker's while it says NeedUpdate.
    private volatile State mState;
    private float mNextUpdate;
    private float mUpdateFrequency;
    private float mTextureBlendTime;
    private int mBlurIterations;

    private enum State
    {
        Blending,
        NeedUpdate,
        UpdateTexture,
    }

    public Texture? texture { get; private set; }

    /// <summary>From 0 to 1, toward the newest visibility.</summary>
    public float blendFactor { get; private set; }

    /// <summary>The seconds that the last update of the buffers took.</summary>
    public float elapsed { get; private set; }

    /// <param name="position">The corner of the fog's square.</param>
    /// <param name="updateFrequency">Seconds between updates.</param>
    public void Show(
        Vector3 position,
        int worldSize,
        int textureSize,
        float updateFrequency,
        float blendTime,
        int blurIterations
    )
    {
        Stop();
        Transform.Position = position;
        (mUpdateFrequency, mTextureBlendTime, mBlurIterations) = (updateFrequency, blendTime, blurIterations);
        (mState, mNextUpdate, blendFactor) = (State.Blending, 0, 0);
        mBuffers = new(position, worldSize, textureSize);
        texture = new(textureSize, textureSize) { IsData = true };
        FOWRender.instance.Show(position, worldSize, texture, blendFactor);
        mThreadWork = true;
        mThread = new(ThreadUpdate) { IsBackground = true, Name = "Fog of war" };
        mThread.Start();
    }

    public void Hide()
    {
        Stop();
        mRevealers.Clear();
        lock (mChangesLock)
        {
            mAdded.Clear();
            mRemoved.Clear();
        }
        FOWRender.instance.Hide();
    }

    public void AddRevealer(IFOWRevealer revealer)
    {
        lock (mChangesLock)
        {
            mAdded.Add(revealer);
        }
    }

    public void RemoveRevealer(IFOWRevealer revealer)
    {
        lock (mChangesLock)
        {
            mRemoved.Add(revealer);
        }
    }

    public bool IsVisible(Vector3 position) => mBuffers?.At(position) is { R: > 0 } or { B: > 0 };

    public bool IsExplored(Vector3 position) => mBuffers?.At(position) is { G: > 0 } or { A: > 0 };

    public void UpdateAll()
    {
        if (!enableSystem)
        {
            return;
        }

        blendFactor = BlendAfter(Time.Delta);
        if (mState == State.UpdateTexture)
        {
            UpdateTexture();
        }
        else if (mState == State.Blending && mNextUpdate < Time.SinceStart)
        {
            mNextUpdate = Time.SinceStart + mUpdateFrequency;
            mState = State.NeedUpdate;
            mWake.Set();
        }
    }

    /// <summary>Computes and shows the visibility on the calling thread, with no blending.</summary>
    public void RenderImmediately()
    {
        SpinWait.SpinUntil(() => mState != State.NeedUpdate || !mThreadWork);
        UpdateBuffer();
        UpdateTexture();
        blendFactor = 1;
    }

    public override void Dispose() => Stop();

    protected override void OnDestroyed() => Stop();

    private float BlendAfter(float seconds) =>
        mTextureBlendTime > 0 ? MathEx.Clamp01(blendFactor + seconds / mTextureBlendTime) : 1;

    private void Stop()
    {
        mThreadWork = false;
        if (mThread is { } thread)
        {
            mWake.Set();
            thread.Join();
        }
        texture?.Destroy();
        (mThread, mBuffers, texture) = (null, null, null);
    }

    private void ThreadUpdate()
    {
        while (mWake.WaitOne() && mThreadWork)
        {
            if (mState == State.NeedUpdate)
            {
                UpdateBuffer();
            }
        }
    }

    private void UpdateBuffer()
    {
        var start = Stopwatch.GetTimestamp();
        lock (mChangesLock)
        {
            mRevealers.AddRange(mAdded);
            foreach (var revealer in mRemoved)
            {
                if (mRevealers.Remove(revealer) && revealer is FOWRevealer { holder: null } pooled)
                {
                    ConcurrentPool<FOWRevealer>.Instance.Return(pooled);
                }
            }
            mAdded.Clear();
            mRemoved.Clear();
        }
        mBuffers?.Update(mRevealers, BlendAfter(elapsed), radiusOffset, mBlurIterations);
        elapsed = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
        mState = State.UpdateTexture;
    }

    private void UpdateTexture()
    {
        if (!enableRender || texture is null || mBuffers is null)
        {
            return;
        }
        // A texture's first row is its top one.
        var (size, pixels) = (texture.Width, texture.Pixels);
        for (var y = 0; y < size; y++)
        {
            mBuffers
                .Image.AsSpan(y * size, size)
                .CopyTo(MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan())[((size - 1 - y) * size)..]);
        }

        texture.MarkChanged();
        (blendFactor, mState) = (0, State.Blending);
    }
}
