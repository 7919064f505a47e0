namespace Kelm.Sdk;

/// <summary>An object of the platform's side, whose methods are called by name.</summary>
public interface INativeObject
{
    object? Call(string method, params object?[] arguments);
}
