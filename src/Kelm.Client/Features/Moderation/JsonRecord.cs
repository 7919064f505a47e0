using System.Text.Json;

namespace Kelm.Game;

/// <summary>A part of a check's outcome that can be written out as compact JSON.</summary>
public abstract record JsonRecord
{
    public string ToJSON() => JsonSerializer.Serialize(this, GetType());
}
