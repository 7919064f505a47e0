namespace Kelm.Battle;

/// <summary>A tower is in combat for life, and heeds neither taunts nor the order to stop fighting.</summary>
public sealed class TowerAi : ImmovableAi
{
    public void Init(int id)
    {
        if (!Start(id))
        {
            return;
        }

        StartAiEvents();
        entity.charData.SetInCombat(true);
        InitAgent();
    }
}
