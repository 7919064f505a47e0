namespace Kelm.Game;

/// <summary>Shows the id of the player who is signed in.</summary>
public sealed class PlayerIdShow : TextOverlay
{
    public static PlayerIdShow? Instance { get; private set; }

    public void Init() => Instance = this;

    public void UpdatePlayerId() => Label.Value = $"{PlayerSystem.Instance.GetUID()}";
}
