namespace Kelm.Game;

/// <summary>Where one clip lies among a model's baked frames.</summary>
[Serializable]
public sealed class GpuAnimationClipData()
{
    public string ClipName = "";
    public int StartFrame;
    public int FrameCount;
    public int FrameRate;
    public bool IsLoop;
    public float clipLength;
    public float frameFuration;

    // For each of up to three meshes, a vector for each frame that goes to the shader with it.
    public Vector4[]? OriginArr0;
    public Vector4[]? OriginArr1;
    public Vector4[]? OriginArr2;

    public GpuAnimationClipData(
        string clipName,
        int startFrame,
        int frameCount,
        int frameRate,
        bool isLoop,
        int meshCount
    )
        : this()
    {
        (ClipName, StartFrame, FrameCount, FrameRate, IsLoop) = (clipName, startFrame, frameCount, frameRate, isLoop);
        (clipLength, frameFuration) = ((float)frameCount / frameRate, 1f / frameRate);
        for (var mesh = 0; mesh < meshCount; mesh++)
        {
            SetOriginArr(mesh, new Vector4[frameCount]);
        }
    }

    public float GetLength() => clipLength;

    /// <summary>The frame that shows at a time: a loop wraps, any other clip stays on its last frame.</summary>
    public int FrameAt(float time) => Wrap((int)(time * FrameRate));

    public int Wrap(int frame) => IsLoop ? frame % FrameCount : Math.Min(frame, FrameCount - 1);

    public Vector4[]? GetOriginArr(int mesh) =>
        mesh switch
        {
            0 => OriginArr0,
            1 => OriginArr1,
            2 => OriginArr2,
            _ => null,
        };

    public void SetOriginArr(int mesh, Vector4[]? origins)
    {
        if (mesh == 0)
        {
            OriginArr0 = origins;
        }
        else if (mesh == 1)
        {
            OriginArr1 = origins;
        }
        else if (mesh == 2)
        {
            OriginArr2 = origins;
        }
    }

    public Vector4 GetOrigin(int mesh, int frame) => GetOriginArr(mesh)?[frame] ?? default;

    public void SetOrigin(int mesh, int frame, Vector4 origin) => GetOriginArr(mesh)?[frame] = origin;
}
