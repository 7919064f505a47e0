namespace Kelm.Game;

/// <summary>Lets its camera see the world unbent.</summary>
public sealed class TvCameraMgr : Behaviour, ICameraListener
{
    public void OnPreRender() => Shader.Globals.SetFloat(CurvedWorld.Blend, 0);

    public void OnPostRender() => Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
}
