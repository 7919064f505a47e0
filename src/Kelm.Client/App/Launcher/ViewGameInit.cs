namespace Kelm.Game;

/// <summary>The launcher's progress screen.</summary>
public sealed class ViewGameInit
{
    public const string mResourcePath = "res/launcher/game_init.prefab";

    private readonly ScriptGameInit mScript;

    public ViewGameInit(ScriptGameInit script)
    {
        mScript = script;
        AdaptBg();
    }

    public void Release() => mScript.SceneObject.Destroy();

    public void UpdateContent(string text) => UpdateContent(text, 0, 1);

    public void UpdateContent(string content, int cur, int total)
    {
        if (total == 0)
        {
            return;
        }

        var value = (float)cur / total;
        mScript.loadingSlider.Value = value;
        mScript.loadingValue.Value = $"{(int)(value * 100)}%";
        mScript.desText.Value = content;
    }

    /// <summary>Makes the background cover the screen, keeping its proportions.</summary>
    private void AdaptBg()
    {
        var (area, picture) = (mScript.rect.Size, mScript.bg.Size);
        if (area.Y > 0 && picture.X > 0 && picture.Y > 0)
        {
            mScript.bg.SizeDelta = picture * Math.Max(area.X / picture.X, area.Y / picture.Y);
        }
    }
}
