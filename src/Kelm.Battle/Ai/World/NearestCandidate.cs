namespace Kelm.Battle;

/// <summary>Keeps the nearest of the candidates offered to it, and of equally near ones the first.</summary>
internal struct NearestCandidate()
{
    private FP mSqrDistance = FP.MaxValue;

    public ObjHandle Handle { get; private set; }

    public void Offer(ObjHandle candidate, FP sqrDistance)
    {
        if (sqrDistance >= mSqrDistance)
        {
            return;
        }

        mSqrDistance = sqrDistance;
        Handle = candidate;
    }
}
