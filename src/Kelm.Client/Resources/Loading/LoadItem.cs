using Proto.Resource;

namespace Kelm.Game;

/// <summary>One asynchronous load. Its owner cancels it by setting <see cref="LoadState"/>; it then never calls back.</summary>
public sealed class LoadItem(string resource, ResourceItem? resItem, Type? type, Action<LoadItem>? callback)
{
    public string Resource => resource;
    public ResourceItem? ResItem => resItem;
    public Type? Type => type;
    public Action<LoadItem>? Callback => callback;
    public Bundle? Bundle { get; internal set; }
    public object? Obj { get; internal set; }
    public ELoadState LoadState { get; set; }

    internal bool IsCanceled => LoadState is ELoadState.NeedCancel or ELoadState.Canceled;
    internal bool IsStarted { get; set; }
}
