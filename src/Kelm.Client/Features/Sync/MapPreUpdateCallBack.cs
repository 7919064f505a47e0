using Gprotosync;

namespace Kelm.Game;

/// <summary>Hears that a map is about to gain an entry (its value) or lose one (null). The path ends with the key.</summary>
public delegate void MapPreUpdateCallBack(object? value, SyncPath path);
