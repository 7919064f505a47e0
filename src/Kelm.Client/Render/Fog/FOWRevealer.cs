namespace Kelm.Game;

/// <summary>A revealer that its owner places. The fog's worker reads it without a lock: a stale place does no harm.</summary>
public class FOWRevealer : PooledClassObject, IFOWRevealer
{
    private bool mIsValid;
    private Vector3 mPosition;
    private float mRadius;

    public static FOWRevealer Get() => ClassObjPool<FOWRevealer>.Get();

    public override void OnInit() => (mIsValid, mPosition, mRadius) = (false, Vector3.Zero, 0);

    public override void OnRelease() => mIsValid = false;

    public virtual void Update(int deltaMS) { }

    public bool IsValid() => mIsValid;

    public Vector3 GetPosition() => mPosition;

    public float GetRadius() => mRadius;

    public void SetValid(bool isValid) => mIsValid = isValid;

    public void SetPosition(Vector3 position) => mPosition = position;

    public void SetRadius(float radius) => mRadius = radius;
}
