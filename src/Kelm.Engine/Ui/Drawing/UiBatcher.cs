namespace Kelm.Engine;

/// <summary>
/// Gathers graphics into as few draw calls as their order allows: a graphic joins an earlier call with its texture and
/// material when it overlaps nothing that is drawn in between.
/// </summary>
internal sealed class UiBatcher : IDisposable
{
    private const int MaxCallsPassed = 8;

    // Counts the scenes that have stood in another's place, and the one that this batcher last kept its storage for.
    private static int sScene;

    private readonly List<Batch> mBatches = [];
    private int mCount;
    private int mScene;

    /// <summary>
    /// Each batcher keeps its storage from frame to frame, as large as its busiest frame has needed; once a scene stands
    /// in another's place, the next frame that a batcher fills is the most that it keeps. So the lobby does not hold the
    /// many thousand quads of a battle's screen.
    /// </summary>
    public static void SceneStands() => sScene++;

    /// <summary>Also lets go of the textures and materials of the last frame, which may since have been destroyed.</summary>
    public void Clear()
    {
        for (var i = 0; i < mCount; i++)
        {
            (mBatches[i].Texture, mBatches[i].Material) = (null, null);
        }
        mCount = 0;
    }

    /// <summary>The mesh that a graphic covering <paramref name="bounds"/> is to be added to.</summary>
    public Mesh Place(int order, Texture? texture, Material? material, Rect bounds)
    {
        var batch = FindOpen(order, texture, material, bounds) ?? Open(order, texture, material);
        batch.Covered.Add(bounds);
        return batch.Mesh;
    }

    /// <summary>After a scene has come, lets go of what this frame did not fill.</summary>
    public void KeepOnlyWhatIsFilled()
    {
        if (mScene == sScene)
        {
            return;
        }

        mScene = sScene;
        for (var i = mBatches.Count - 1; i >= mCount; i--)
        {
            mBatches[i].Mesh.Destroy();
            mBatches.RemoveAt(i);
        }
        mBatches.TrimExcess();
        for (var i = 0; i < mCount; i++)
        {
            mBatches[i].Mesh.TrimExcess();
            mBatches[i].Covered.TrimExcess();
        }
    }

    public void Submit(DrawList list, in Matrix toWorld)
    {
        for (var i = 0; i < mCount; i++)
        {
            var batch = mBatches[i];
            list.AddUi(batch.Mesh, 0, batch.Mesh.IndexCount, toWorld, batch.Texture, batch.Material, null, batch.Order);
        }
    }

    public void Dispose() => mBatches.ForEach(batch => batch.Mesh.Destroy());

    private Batch? FindOpen(int order, Texture? texture, Material? material, Rect bounds)
    {
        for (int i = mCount - 1, passed = 0; i >= 0 && passed < MaxCallsPassed; i--)
        {
            var batch = mBatches[i];
            if (batch.Order != order)
            {
                continue;
            }

            if (ReferenceEquals(batch.Texture, texture) && ReferenceEquals(batch.Material, material))
            {
                return batch;
            }

            foreach (var covered in batch.Covered)
            {
                if (covered.Overlaps(bounds))
                {
                    return null;
                }
            }
            passed++;
        }
        return null;
    }

    private Batch Open(int order, Texture? texture, Material? material)
    {
        if (mCount == mBatches.Count)
        {
            mBatches.Add(new Batch());
        }

        var batch = mBatches[mCount++];
        (batch.Order, batch.Texture, batch.Material) = (order, texture, material);
        batch.Mesh.Clear();
        batch.Covered.Clear();
        return batch;
    }

    private sealed class Batch
    {
        public Mesh Mesh { get; } = new();
        public List<Rect> Covered { get; } = [];
        public int Order { get; set; }
        public Texture? Texture { get; set; }
        public Material? Material { get; set; }
    }
}
