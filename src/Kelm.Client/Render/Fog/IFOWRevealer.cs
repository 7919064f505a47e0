namespace Kelm.Game;

/// <summary>Something that clears a circle of the fog of war.</summary>
public interface IFOWRevealer
{
    bool IsValid();

    Vector3 GetPosition();

    float GetRadius();

    void Update(int deltaMS);

    void Release();
}
