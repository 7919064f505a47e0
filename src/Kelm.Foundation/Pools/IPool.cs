namespace Kelm.Common;

/// <summary>A pool of any element type.</summary>
public interface IPool
{
    void Clear();
    void Return(object obj);
}
