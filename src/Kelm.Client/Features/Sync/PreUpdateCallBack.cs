using Gprotosync;

namespace Kelm.Game;

/// <summary>Hears that a field is about to be set or cleared. The old value is live: use it before returning.</summary>
public delegate void PreUpdateCallBack(object? newValue, object? oldValue, SyncPath path);
