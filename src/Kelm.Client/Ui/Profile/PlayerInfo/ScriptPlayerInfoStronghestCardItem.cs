/*
 * Holds the controls that PlayerInfoStronghestCardItem.Init sets: the icon, the type tag, three
 * quality backgrounds, the texts for level, crown and score, the ring, and the button to the
 * details.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="PlayerInfoStronghestCardItem"/>.</summary>
public sealed class ScriptPlayerInfoStronghestCardItem : ScriptBase
{
    public required Image imageIcon;
    public required Image imageBg;
    public required Image imageLvBg;
    public required Image imageLvBg2;
    public required Text textLv;
    public required Text textCrown;
    public required Text textCardScore;
    public required Button btnShowDetailInfo;
    public required Image imageCrownProgress;
    public required Image imgSkillTag;
}
