namespace Kelm.Engine;

/// <summary>Something that cameras draw, once it is registered with <see cref="Graphics.Add"/>.</summary>
public interface IDrawSource
{
    /// <summary>Adds what this camera should see. The source itself checks the camera's culling mask.</summary>
    void Collect(Camera camera, DrawList list);
}
