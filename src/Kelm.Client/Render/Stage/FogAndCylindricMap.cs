namespace Kelm.Game;

/// <summary>Publishes the fog and the camera's place to the shaders, and tilts the main light with the drum.</summary>
public sealed class FogAndCylindricMap : Behaviour
{
    private const float MinLightTilt = 0.001f;

    private static readonly ShaderProperty FogColorId = "_FogColor";
    private static readonly ShaderProperty FogStartId = "_FogStart";
    private static readonly ShaderProperty FogEndId = "_FogEnd";
    private static readonly ShaderProperty FogHeightStartId = "_FogHeightStart";
    private static readonly ShaderProperty FogHeightEndId = "_FogHeightEnd";
    private static readonly ShaderProperty MainCameraPosId = "_MainCameraPos";

    public Color fogColor = new(0.3f, 0.86f, 1);
    public float fogStart = 5;
    public float fogEnd = 50;
    public float fogHeightStart;
    public float fogHeightEnd = 10;
    public float Radius = 100;
    public bool isValidCamera;
    public Camera? gameMainCamera;

    /// <summary>Set to any transform to have the camera followed.</summary>
    public Transform? cam_T;
    public Transform? mainLightRoot;

    protected override void OnCreated()
    {
        SetFog();
        gameMainCamera ??= Camera.Main;
        if (cam_T is null || gameMainCamera is null)
        {
            return;
        }

        (cam_T, isValidCamera) = (gameMainCamera.Transform, true);
        Radius = CurvedCameraMgr.Instance?.Radius ?? Radius;
    }

    protected override void OnUpdate()
    {
        SetFog();
        if (!isValidCamera || cam_T.OrNull()?.Position is not { } position)
        {
            return;
        }

        Shader.Globals.SetVector(MainCameraPosId, position);

        // Beyond the radius there is no angle, and the comparison with NaN picks the least tilt.
        var tilt = MathF.Asin(-position.Z / Radius) * MathEx.RadToDeg;
        mainLightRoot.OrNull()?.Rotation = Quaternion.Euler(tilt > MinLightTilt ? tilt : MinLightTilt, 0, 0);
    }

    private void SetFog()
    {
        Shader.Globals.SetColor(FogColorId, fogColor);
        Shader.Globals.SetFloat(FogStartId, fogStart);
        Shader.Globals.SetFloat(FogEndId, fogEnd);
        Shader.Globals.SetFloat(FogHeightStartId, fogHeightStart);
        Shader.Globals.SetFloat(FogHeightEndId, fogHeightEnd);
    }
}
