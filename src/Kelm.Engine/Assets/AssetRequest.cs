namespace Kelm.Engine;

/// <summary>A load that is carried out at the start of the next frame.</summary>
public sealed class AssetRequest : IPending
{
    internal AssetRequest(Func<object?> load) =>
        MainLoopContext.Instance.Post(() =>
        {
            try
            {
                Asset = load();
            }
            finally
            {
                IsDone = true;
            }
        });

    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
}
