using System.Reflection;

namespace Kelm.Engine;

/// <summary>A call, by method name, to the behaviours of the animated object when a clip passes a time.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string MethodName { get; set; } = "";

    /// <summary>Handed to a method that takes a string.</summary>
    public string Argument { get; set; } = "";

    internal void Send(SceneObject target)
    {
        const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var component in target.Components)
        {
            var type = component.GetType();
            var method = type.GetMethod(MethodName, AnyInstance, [])
                ?? type.GetMethod(MethodName, AnyInstance, [typeof(string)]);
            if (method is null || component is not Behaviour { IsDestroyed: false })
            {
                continue;
            }
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [Argument]);
            }
            catch (TargetInvocationException exception)
            {
                EngineLog.Exception(exception.InnerException ?? exception, component);
            }
        }
    }
}
