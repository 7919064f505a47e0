namespace Kelm.Game;

/// <summary>Whom an attack button goes for first.</summary>
internal enum AttackPreference
{
    Default,
    Npc,
    Hero,
}
