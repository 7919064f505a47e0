namespace Kelm.Game;

/// <summary>The controls of a player's row in a list whose rows take turns between two backgrounds.</summary>
public abstract class ScriptStripedPlayerItem : ScriptPlayerItem
{
    public required Button bgBlue;
    public required Button bgGrey;

    public void UpdateBgShow(bool isBlue)
    {
        UIUtils.SetActive(bgBlue, isBlue);
        UIUtils.SetActive(bgGrey, !isBlue);
    }
}
