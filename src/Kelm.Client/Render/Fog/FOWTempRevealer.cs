/*
 * Stays valid while its countdown in milliseconds is above zero: 500 less updates of 300 and 200
 * ends it.
 */
namespace Kelm.Game;

/// <summary>Reveals one place for a while.</summary>
public sealed class FOWTempRevealer : FOWRevealer
{
    private int mLeftMS;

    public void InitInfo(Vector3 position, float radius, int leftMS)
    {
        SetPosition(position);
        SetRadius(radius);
        mLeftMS = leftMS;
        Update(0);
    }

    public override void Update(int deltaMS) => SetValid((mLeftMS -= deltaMS) > 0);
}
