namespace Kelm.Engine;

/// <summary>A behaviour that reworks the picture of the camera on its own scene object.</summary>
public interface IImageEffect
{
    /// <summary>Must draw into <paramref name="destination"/>, which is null for the screen.</summary>
    void OnImageEffect(RenderTarget source, RenderTarget? destination);
}
