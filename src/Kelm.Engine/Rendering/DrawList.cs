/*
 * Gathers the draw calls of one camera render and puts them in drawing order. Graphics.Draw calls
 * Clear, lets the draw sources add their commands, then calls Sort, which fills what Commands
 * returns. mAdded and mKeys grow in step, so that the small keys are sorted and each then finds
 * its command by index.
 */
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>The draw calls of one camera, in the one order that canvases and renderers share.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> mAdded = [];
    private readonly List<DrawCommand> mSorted = [];
    private readonly List<(int Order, int Queue, float Nearness, int Index)> mKeys = [];

    private readonly EffectBatcher mBatcher = new();

    public static Material DefaultUiMaterial { get; } = new(Shader.Ui);

    /// <summary>Set from the camera before it collects.</summary>
    internal bool OmitsOutlines { get; set; }

    /// <summary>The commands in drawing order, as of the camera's last render.</summary>
    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(mSorted);

    public void Add(in DrawCommand command)
    {
        // This also drops the shadow command when no shadow was added, as its mesh then has no
        // indices.
        if (command.IndexCount <= 0 || command.Mesh.IsDestroyed)
        {
            return;
        }
        var faded = command.IsFaded;
        mAdded.Add(OmitsOutlines ? command with { OmitsOutline = true } : command);
        // Tuples compare field by field. Negated distances put far before near, -9 ahead of -5;
        // faded solids keep theirs positive and so go near to far, just before the transparent
        // queue. The index settles ties, since List.Sort is not stable.
        mKeys.Add(
            (
                command.SortingOrder,
                faded ? Material.TransparentQueue - 1 : command.Material.RenderQueue,
                faded ? command.Distance : -command.Distance,
                mAdded.Count - 1
            )
        );
    }

    /// <summary>Adds a run of a canvas's triangles. <paramref name="clip"/> is in world units.</summary>
    public void AddUi(
        Mesh mesh,
        int firstIndex,
        int indexCount,
        in Matrix localToWorld,
        Texture? texture,
        Material? material,
        Rect? clip,
        int sortingOrder
    ) =>
        Add(
            new(mesh, material.OrNull() ?? DefaultUiMaterial)
            {
                FirstIndex = firstIndex,
                IndexCount = indexCount,
                LocalToWorld = localToWorld,
                Texture = texture,
                Clip = clip,
                SortingOrder = sortingOrder,
                Layer = Layers.Ui,
                IsCanvas = true,
            }
        );

    internal GroundShadows Shadows { get; } = new();

    internal void Clear()
    {
        mAdded.Clear();
        mKeys.Clear();
        mSorted.Clear();
        Shadows.Clear();
        mBatcher.Clear();
    }

    internal void Sort()
    {
        // Added only now, because the command takes the mesh's index count when it is made.
        Add(Shadows.Command);
        mKeys.Sort();
        var added = CollectionsMarshal.AsSpan(mAdded);
        foreach (var key in mKeys)
        {
            // The batcher merges only neighbours, so it must be fed in sorted order.
            mBatcher.Append(mSorted, added[key.Index]);
        }
    }

    internal void Release()
    {
        Shadows.Command.Mesh.Destroy();
        mBatcher.Release();
    }
}
