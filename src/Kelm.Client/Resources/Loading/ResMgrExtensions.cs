/*
 * Forwards to GetResourceAsync, with SceneObject inferred from the callback; the template arrives
 * without being instantiated.
 */
namespace Kelm.Game;

/// <summary>Shorthands of the asset loader.</summary>
public static class ResMgrExtensions
{
    public static LoadItem GetPrefabAsync(
        this ResMgr loader,
        string resource,
        Action<SceneObject?, LoadItem>? callback
    ) => loader.GetResourceAsync(resource, callback);
}
