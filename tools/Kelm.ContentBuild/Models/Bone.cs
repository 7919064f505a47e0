using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>A joint of a model.</summary>
/// <param name="Rest">Where it stands in the model's own space.</param>
internal sealed record Bone(int Index, string Name, Bone? Parent, Vector3 Rest)
{
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";
    public ClipTarget Target => new(Path, Offset, Vector3.Zero, Vector3.One);
    public Vector3 Offset => Rest - (Parent?.Rest ?? Vector3.Zero);
}
