namespace Kelm.Game;

/// <summary>Shows the frames of the last second.</summary>
public sealed class FPSShow : TextOverlay
{
    private readonly Dictionary<int, string> fpsDic = [];

    public string GetString(int fps) => fpsDic.TryGetValue(fps, out var text) ? text : fpsDic[fps] = $"{fps}FPS";

    protected override void OnUpdate() => Label.Value = GetString(FPS.Instance.Fps);
}
