namespace Kelm.Engine;

/// <summary>The place of a scene object, relative to its parent and in the world.</summary>
public partial class Transform : Component
{
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix mLocalToWorld;
    private bool mMoved = true;

    /// <summary>A subclass that derives this from other data calls <see cref="MarkMoved"/> when that data changes.</summary>
    public virtual Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            mLocalPosition = value;
            MarkMoved();
        }
    }
    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set
        {
            mLocalRotation = value;
            MarkMoved();
        }
    }
    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            mLocalScale = value;
            MarkMoved();
        }
    }

    [Transient]
    public Vector3 LocalEulerAngles
    {
        get => LocalRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>Setting it has no effect under a parent of scale 0.</summary>
    [Transient]
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else if (Parent.LocalToWorld.TryInvert(out var toLocal))
            {
                LocalPosition = toLocal.TransformPoint(value);
            }
        }
    }

    [Transient]
    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = (Parent is null ? value : Parent.Rotation.Inverse * value).Normalized;
    }

    [Transient]
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    [Transient]
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookAlong(value);
    }
    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;

    /// <summary>The product of the scales down to here, ignoring the rotations between them.</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : Vector3.Scale(Parent.WorldScale, LocalScale);

    public ref readonly Matrix LocalToWorld
    {
        get
        {
            if (mMoved)
            {
                var local = Matrix.Compose(LocalPosition, mLocalRotation, mLocalScale);
                mLocalToWorld = Parent is null ? local : Parent.LocalToWorld * local;
                mMoved = false;
            }
            return ref mLocalToWorld;
        }
    }

    /// <summary>All zeros when the scale is 0.</summary>
    public Matrix WorldToLocal => LocalToWorld.Inverse;

    public Vector3 TransformPoint(Vector3 local) => LocalToWorld.TransformPoint(local);

    public Vector3 TransformDirection(Vector3 local) => Rotation * local;

    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocal.TransformPoint(world);

    public Vector3 InverseTransformDirection(Vector3 world) => Rotation.Inverse * world;

    /// <summary>Turns +z toward a point of the world; does nothing when standing on it.</summary>
    public void Face(Vector3 point)
    {
        if (point != Position)
        {
            Forward = point - Position;
        }
    }

    public void ResetLocal()
    {
        LocalPosition = Vector3.Zero;
        LocalRotation = Quaternion.Identity;
        LocalScale = Vector3.One;
    }

    /// <summary>A transform cannot go without its object, so this destroys the object.</summary>
    public override void Destroy() => SceneObject.Destroy();

    /// <summary>Drops the cached world matrices of this subtree.</summary>
    protected internal void MarkMoved()
    {
        if (mMoved)
        {
            return;
        }
        mMoved = true;
        foreach (var child in mChildren)
        {
            child.MarkMoved();
        }
    }
}
