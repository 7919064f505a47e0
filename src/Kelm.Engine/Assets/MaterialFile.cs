using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelm.Engine;

/// <summary>A material as it is stored, in JSON. Textures are asset paths; a queue of -1 is the shader's own.</summary>
public sealed partial record MaterialFile(
    string Shader,
    BlendMode Blend,
    int Queue,
    Dictionary<string, float[]> Values,
    Dictionary<string, string> Textures
)
{
    public byte[] Write() => JsonSerializer.SerializeToUtf8Bytes(this, Json.Default.MaterialFile);

    internal static Material? Read(AssetFile file)
    {
        if (JsonSerializer.Deserialize(file.Bytes.Span, Json.Default.MaterialFile) is not { } stored)
        {
            return null;
        }
        var shader = Engine.Shader.Find(stored.Shader)
            ?? throw new InvalidDataException($"there is no shader {stored.Shader}");
        var material = new Material(shader)
        {
            Name = file.Name,
            Blend = stored.Blend,
            RenderQueue = stored.Queue,
        };
        foreach (var (name, v) in stored.Values)
        {
            material.SetVector(name, new(v[0], v[1], v[2], v[3]));
        }
        foreach (var (name, path) in stored.Textures)
        {
            material.SetTexture(name, file.Load<Texture>(path));
        }
        return material;
    }

    /// <summary>
    /// Reads and writes materials by code made as this assembly is compiled, so that a material read at run time
    /// reflects over nothing and compiles no serializer of its own.
    /// </summary>
    [JsonSerializable(typeof(MaterialFile))]
    private sealed partial class Json : JsonSerializerContext;
}
