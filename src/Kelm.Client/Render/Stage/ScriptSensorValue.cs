namespace Kelm.Game;

/// <summary>Slides layers against each other as the device is tilted.</summary>
public sealed class ScriptSensorValue : Behaviour
{
    public bool isReverseX;
    public bool isReverseY;
    public float speed = 1;

    /// <summary>The acceleration at which a layer has slid all the way.</summary>
    public float maxGryo = 0.3f;
    public List<GSensorParam?> list = [];

    protected override void OnUpdate()
    {
        var x = MathEx.Clamp(Device.Acceleration.X / maxGryo, -1, 1) * (isReverseX ? -1 : 1);
        var y = MathEx.Clamp01(Device.Acceleration.Y / maxGryo) * (isReverseY ? -1 : 1);
        foreach (var layer in list)
        {
            if (layer?.trans is { } trans)
            {
                trans.LocalPosition = Vector3.Lerp(
                    trans.LocalPosition,
                    new(x * layer.maxX, y * layer.maxY, 0),
                    Time.Delta * speed
                );
            }
        }
    }
}
