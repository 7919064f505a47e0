namespace Kelm.Engine;

/// <summary>A behaviour that is called around each render of the camera on its own scene object.</summary>
public interface ICameraListener
{
    void OnPreCull() { }
    void OnPreRender() { }
    void OnPostRender() { }
}
