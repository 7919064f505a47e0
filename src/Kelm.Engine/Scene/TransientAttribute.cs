namespace Kelm.Engine;

/// <summary>Marks a public field or property that templates do not set and copies do not take over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute;
