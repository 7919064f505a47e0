/*
 * Keeps a current clip and, during a blend, a previous one, and turns their times into frame
 * numbers for the shader. Play and CrossFade choose the clips, Start resets the time, and OnUpdate
 * advances it; each path ends in Pose, which picks two frames and a weight, and Show, which writes
 * them to the property blocks. OnCreated must have run first, since it makes the blocks and the
 * table that clips are looked up in.
 */
namespace Kelm.Game;

/// <summary>Plays baked clips: tells the renderers which two frames to show, and the weight between them.</summary>
public sealed class GpuAnimationRender : Behaviour
{
    private static readonly ShaderProperty CurrentFrame = "_CurrentFrame";
    private static readonly ShaderProperty PreviousFrame = "_PreviousFrame";
    private static readonly ShaderProperty MixFactor = "_MixFactor";
    private static readonly ShaderProperty CurrentOrigin = "_CurrentOrigin";
    private static readonly ShaderProperty PreviousOrigin = "_PreviousOrigin";

    public bool PlayOnCreated;

    /// <summary>The clip to play on creation, and afterwards the current one.</summary>
    public string ClipName = "";
    public GpuAnimationClipData[] ClipArr = [];
    public MeshRenderer[] MRArr = [];

    /// <summary>Each is posed like the renderer at the same place in <see cref="MRArr"/>.</summary>
    public MeshRenderer[] ShadowMRArr = [];
    public float Speed = 1;

    /// <summary>
    /// Keyed by the same name hash that the controllers pass in, so a clip must bear the name of
    /// its animation.
    /// </summary>
    private readonly Dictionary<int, GpuAnimationClipData> mHashDict = [];
    private PropertyBlock[] mBlocks = [];
    private GpuAnimationClipData? mCurClip;
    private GpuAnimationClipData? mPreviousClip;
    private float mCurTime;
    private float mPreviousTime;
    private float mMixTime;
    /// <summary>
    /// What was shown last. It outlives the current clip, so that ContinueFrom can copy the pose of
    /// a player that has ended or stopped.
    /// </summary>
    private (Frame From, Frame To, float Mix)? mShown;

    public GpuAnimationClipData? GetClip(string clipName) => GetClip(NameHash.Of(clipName));

    public GpuAnimationClipData? GetClip(int stateHash) => mHashDict.GetValueOrDefault(stateHash);

    public void Play(string clipName) => Play(GetClip(clipName));

    public void Play(int stateHash, float normalizedTime)
    {
        Play(GetClip(stateHash));
        // Also moves a loop that Play left running, so this overload does set its position: 0.25
        // of a 2-second clip is 0.5 seconds.
        Seek(normalizedTime);
    }

    /// <summary>A loop that is playing already goes on from where it is; no clip stops the player.</summary>
    public void Play(GpuAnimationClipData? clip)
    {
        mPreviousClip = null;
        if (clip is null)
        {
            Stop();
        }
        else if (clip != mCurClip || !clip.IsLoop)
        {
            Start(clip);
        }
    }

    public void CrossFade(int stateHash, float normalizedMixTime, float normalizedOffset)
    {
        var clip = GetClip(stateHash);
        CrossFade(clip, (clip?.clipLength ?? 0) * normalizedMixTime);
        // The offset counts as blend progress too, since the weight comes from the clip's time.
        // For a 1.5-second clip, a mix of 0.2 lasts 0.3 seconds; an offset of 0.1 is 0.15 seconds,
        // so the blend begins half done.
        Seek(normalizedOffset);
    }

    public void CrossFade(string clipName, float mixTime) => CrossFade(GetClip(clipName), mixTime);

    public void CrossFade(GpuAnimationClipData? clip, float mixTime)
    {
        // A zero mix time must not get further, as Pose divides by it. Fading a clip into itself
        // is likewise left to Play.
        if (clip is null || mixTime == 0 || clip == mCurClip)
        {
            Play(clip);
            return;
        }
        (mPreviousClip, mPreviousTime, mMixTime) = (mCurClip, mCurTime, mixTime);
        // If the old clip has already ended there is no previous clip to blend from, and the new
        // one shows at once.
        Start(clip);
    }

    /// <summary>The last pose stays.</summary>
    public void Stop() =>
        (ClipName, mCurClip, mPreviousClip, mCurTime, mPreviousTime, mMixTime) = ("", null, null, 0, 0, 0);

    public void RandomAnimation() => Play(ClipArr.ElementAtOrDefault(VisualRandom.Range(0, ClipArr.Length)));

    /// <summary>Takes over the pose, the clips and the pace of another player of the same baked frames.</summary>
    public void ContinueFrom(GpuAnimationRender other)
    {
        (Speed, Enabled, ClipName, mMixTime) = (other.Speed, other.Enabled, other.ClipName, other.mMixTime);
        (mCurClip, mCurTime) = (Own(other.mCurClip), other.mCurTime);
        (mPreviousClip, mPreviousTime) = (Own(other.mPreviousClip), other.mPreviousTime);
        // Drawn directly, because Pose does nothing when the other player has no current clip.
        if (other.mShown is var (from, to, mix))
        {
            Show(from, to, mix);
        }

        // Clips are compared by reference in Play and CrossFade, so this player must hold its own
        // object of that name, not the other's.
        GpuAnimationClipData? Own(GpuAnimationClipData? clip) => clip is null ? null : GetClip(clip.ClipName);
    }

    /// <summary>
    /// Stored as a vector with the value in x. The blocks are reused for later poses, so it stays
    /// set.
    /// </summary>
    public void SetFloat(ShaderProperty name, float value) => SetVector(name, new(value, 0, 0, 0));

    public void SetColor(ShaderProperty name, Color color) => SetVector(name, color);

    protected override void OnCreated()
    {
        mBlocks = Array.ConvertAll(MRArr, _ => new PropertyBlock());
        foreach (var shadow in ShadowMRArr)
        {
            shadow.SceneObject.SetActive(ShadowSetting.Enable);
        }

        foreach (var clip in ClipArr)
        {
            mHashDict[NameHash.Of(clip.ClipName)] = clip;
        }

        // Must follow the filling of the table above, or the clip would not be found and the
        // player would stop.
        if (PlayOnCreated && ClipName.Length > 0)
        {
            Play(ClipName);
        }
    }

    protected override void OnUpdate()
    {
        mCurTime += Time.Delta * Speed;
        // The outgoing clip keeps moving while it fades; its frame is wrapped or held by FrameAt.
        mPreviousTime += Time.Delta * Speed;
        Pose();
    }

    private void Start(GpuAnimationClipData clip)
    {
        (mCurClip, mCurTime, ClipName) = (clip, 0, clip.ClipName);
        Pose();
    }

    private void Seek(float normalizedTime)
    {
        // Below 0 counts as the start. Above 1, a loop wraps and any other clip ends.
        mCurTime = (mCurClip?.clipLength ?? 0) * MathF.Max(normalizedTime, 0);
        Pose();
    }

    private void Pose()
    {
        if (mCurClip is not { } clip)
        {
            return;
        }

        if (mPreviousClip is { } previous && mCurTime < mMixTime)
        {
            Show(
                new(previous, previous.FrameAt(mPreviousTime)),
                new(clip, clip.FrameAt(mCurTime)),
                mCurTime / mMixTime
            );
            return;
        }

        mPreviousClip = null;
        if (clip.IsLoop)
        {
            mCurTime %= clip.clipLength;
        }

        var frame = clip.FrameAt(mCurTime);
        var hasEnded = !clip.IsLoop && frame == clip.FrameCount - 1;
        // At 30 frames a second, 0.05 seconds is frame 1.5: frames 1 and 2, weight 0.5. A loop's
        // last frame blends into its first. Any other clip shows its last frame at full weight as
        // soon as it reaches it.
        Show(new(clip, frame), new(clip, clip.Wrap(frame + 1)), hasEnded ? 1 : mCurTime * clip.FrameRate % 1);
        if (hasEnded)
        {
            // Ends the posing while the last frame stays visible, and lets the next Play of this
            // clip start it afresh.
            mCurClip = null;
        }
    }

    private void Show(Frame from, Frame to, float mix)
    {
        mShown = (from, to, mix);
        for (var mesh = 0; mesh < mBlocks.Length; mesh++)
        {
            var block = mBlocks[mesh];
            block.SetFloat(MixFactor, mix);
            // Index counts within the clip, while the shader gets the position among all baked
            // frames: start 40 and index 5 give 45.
            block.SetInt(PreviousFrame, from.Clip.StartFrame + from.Index);
            block.SetInt(CurrentFrame, to.Clip.StartFrame + to.Index);
            block.SetVector(PreviousOrigin, from.Clip.GetOrigin(mesh, from.Index));
            block.SetVector(CurrentOrigin, to.Clip.GetOrigin(mesh, to.Index));
        }
        ApplyBlocks();
    }

    private void SetVector(ShaderProperty name, Vector4 value)
    {
        foreach (var block in mBlocks)
        {
            block.SetVector(name, value);
        }

        ApplyBlocks();
    }

    private void ApplyBlocks()
    {
        for (var i = 0; i < mBlocks.Length; i++)
        {
            MRArr[i].SetPropertyBlock(mBlocks[i]);
            // There may be fewer shadows than renderers; those present take the block at the same
            // index.
            if (ShadowSetting.Enable && i < ShadowMRArr.Length)
            {
                ShadowMRArr[i].SetPropertyBlock(mBlocks[i]);
            }
        }
    }

    private readonly record struct Frame(GpuAnimationClipData Clip, int Index);
}
