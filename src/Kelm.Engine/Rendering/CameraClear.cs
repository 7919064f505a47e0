namespace Kelm.Engine;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClear
{
    Color,
    DepthOnly,
}
