using static RES.GlobalType;

namespace Kelm.Game;

/// <summary>Sets the bend of the world, and the culling that allows for it, to suit the layout's orientation.</summary>
public static class BattleCameraCurved
{
    public static void Init()
    {
        // A tutorial that was left during its bird's-eye view has left the world flat.
        if (CurvedCameraMgr.Instance != null)
        {
            Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
        }

        OnUpdateOrientation();
    }

    public static void OnUpdateOrientation()
    {
        CurvedCameraMgr
            .Instance.OrNull()
            ?.SetData(
                new Vector3(0, Read(CurvedOffsetY, CurvedOffsetYLandscape), Read(CurvedOffsetZ, CurvedOffsetZLandscape))
                    / 100,
                Read(CurvedRadius, CurvedRadiusLandscape) / 100f
            );
        if (CameraCulling.Instance.OrNull() is { } culling)
        {
            culling.cullingScale = Read(CullingCullingScale, CullingCullingScaleLandscape) / 1000f;
            culling.eularXOffset = Read(CullingEularXOffset, CullingEularXOffsetLandscape) / 1000f;
        }
    }

    private static int Read(GlobalType portrait, GlobalType landscape) =>
        Table.Instance.GetGlobalInt(CameraData.IsLandscape ? landscape : portrait);
}
