using ProtoComm;

namespace Kelm.Game;

/// <summary>A row with a player's portrait, name and score.</summary>
public abstract class PlayerItem<TScript> : ItemBase<TScript>
    where TScript : ScriptPlayerItem
{
    protected static PlayerSystem Player => PlayerSystem.Instance;

    protected virtual string FormatScore(RankGradeInfo rank) => $"{rank.MaxRankGradeExp}";

    /// <summary>False, with the row left blank, when the record is incomplete.</summary>
    protected bool InitInfo(PlayerInfo player)
    {
        if (!PlayerDisplay.TryRead(player, out var role, out var rank))
        {
            SetSprite(mScript.imgIcon, null);
            mScript.textNickname.Value = mScript.textScore.Value = "";
            return false;
        }
        SetSprite(mScript.imgIcon, UIUtils.GetPortraitPath(role.PortraitId));
        mScript.textNickname.Value = role.Nickname;
        mScript.textScore.Value = FormatScore(rank);
        return true;
    }
}
