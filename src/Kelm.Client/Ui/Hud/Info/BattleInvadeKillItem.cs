/*
 * Shows one kill mark, grey from binding until Light turns it on with a single pulse. Release
 * stops that pulse and resets the node's scale.
 */
namespace Kelm.Game;

/// <summary>One of the kills that an invader may make before being sent home.</summary>
public sealed class BattleInvadeKillItem : ItemBase<ScriptBattleInvadeKillItem>
{
    private const float PulseScale = 1.5f;

    private bool mIsLight;

    public void Light()
    {
        // Repeated calls must not restart the pulse, whose two halves together last the script's
        // duration.
        if (mIsLight)
        {
            return;
        }

        UpdateShow(true);
        HudUtils.Pulse(GetRect(), PulseScale, mScript.duration / 2, mScript.duration / 2);
    }

    protected override void OnBind() => UpdateShow(false);

    protected override void OnRelease() => HudUtils.StopPulse(GetRect());

    private void UpdateShow(bool isLight)
    {
        mIsLight = isLight;
        UIUtils.SetActive(mScript.imgGrey, !isLight);
        UIUtils.SetActive(mScript.imgLight, isLight);
    }
}
