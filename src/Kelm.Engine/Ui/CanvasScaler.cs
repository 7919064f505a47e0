namespace Kelm.Engine;

/// <summary>Makes the root canvas on its object as many units wide as the reference resolution, whatever the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution
    {
        get;
        set
        {
            field = value;
            GetComponent<Canvas>()?.FitScreen();
        }
    } = new(Screen.ShortSide, Screen.LongSide);

    /// <summary>Logical pixels for each canvas unit.</summary>
    public float ScaleFactor => ReferenceResolution.X > 0 ? Screen.Width / ReferenceResolution.X : 1;
}
