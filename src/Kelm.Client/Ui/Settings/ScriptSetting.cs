/*
 * Holds the lobby's own controls, which ViewSetting binds and fills, while the shared rows come
 * from ScriptSettingBase.
 */
namespace Kelm.Game;

/// <summary>The template of the lobby's settings.</summary>
public sealed class ScriptSetting : ScriptSettingBase
{
    public required Toggle toggleQualityLow;
    public required Toggle toggleQualityMiddle;
    public required Toggle toggleQualityHigh;
    public required Text textAccountId;
    public required Button btnRepairResource;
}
