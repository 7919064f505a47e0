namespace Kelm.Game;

/// <summary>The binding on a screen's template.</summary>
public class ScriptViewBase : ScriptBase
{
    public int OpenSoundId;
    public int CloseSoundId;
}
