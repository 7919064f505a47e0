namespace Kelm.Engine;

/// <summary>A component that knows how much room its content needs.</summary>
public interface IPreferredSize
{
    /// <summary>The length wanted along an axis. A height holds for the current width.</summary>
    float GetPreferredSize(Axis axis);
}
