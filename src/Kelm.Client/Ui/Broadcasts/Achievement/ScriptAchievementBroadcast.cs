namespace Kelm.Game;

/// <summary>
/// The binding of <see cref="ViewAchievementBroadcast"/>. Lists of two are for the own side and the enemy's; lists of
/// three for the own hero, a teammate and an enemy. Durations are in seconds.
/// </summary>
public sealed class ScriptAchievementBroadcast : ScriptViewBase
{
    public required RectTransform rectKillHeroNode;
    public required AlphaGroup imgKillHeroNode;
    public required RectTransform rectKillHeroKiller;
    public required RectTransform rectKillHeroDead;
    public List<Image> killHeroBgList = [];
    public required RectTransform rectHeroKiller;
    public required Image heroKillerIcon;
    public List<Image> heroKillerFrameList = [];
    public required RectTransform rectNpcKiller;
    public required Image npcKillerIcon;
    public required RectTransform rectHeroDead;
    public required Image heroDeadIcon;
    public List<Image> heroDeadFrameList = [];
    public required Image imgKillHeroLogo;
    public required Image imgKillHeroAceLogo;
    public float startDuration;
    public float endDuration;
    public float moveYChangeAmount;
    public float maxScaleValue;

    public required RectTransform rectKillBossNode;
    public List<Image> killBossBgList = [];
    public List<Image> killBossKillerFrameList = [];
    public required Image killBossKillerIcon;
    public required Image killBossDeadBossIcon;
    public required RectTransform rectKillerNode;
    public required RectTransform rectBossNode;
    public required Image imgKillBossLogo;
    public required Text textBossDesc;
    public required Image imgKillBossSign;
}
