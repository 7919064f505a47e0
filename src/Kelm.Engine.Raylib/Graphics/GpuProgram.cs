using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>A compiled program. It finds its uniforms by name and sends only the values that changed.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private static readonly string mVertexSource = ReadSource("vertex");
    private static readonly string mFragmentSource = ReadSource("fragment");

    private readonly Raylib_cs.Shader mShader;
    private readonly Dictionary<ShaderProperty, int> mLocations = [];
    private readonly Dictionary<int, Vector4> mSent = [];

    public GpuProgram(ShaderKind kind, ProgramVariant variant)
    {
        var defines = $"{kind}, {variant}".ToUpperInvariant().Split(", ");
        var header = "#version 330\n" + string.Concat(defines.Select(name => $"#define {name}\n"));
        mShader = Raylib.LoadShaderFromMemory(header + mVertexSource, header + mFragmentSource);
        if (mShader.Id == 0 || mShader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"The {kind} shader ({variant}) does not compile.");
        }
        foreach (var (type, name) in Uniforms(mVertexSource).Concat(Uniforms(mFragmentSource)).Distinct())
        {
            if (Raylib.GetShaderLocation(mShader, name) is not (var location and >= 0))
            {
                continue;
            }
            mLocations[name] = location;
            // The backend's own uniforms begin with "u"; all others are values of materials or globals.
            if (name[0] != 'u')
            {
                (
                    type switch
                    {
                        "vec4" => Vectors,
                        "mat4" => Matrices,
                        _ => Samplers,
                    }
                ).Add(name);
            }
        }
        Use();
        for (var unit = 0; unit < Samplers.Count; unit++)
        {
            var value = unit;
            Rlgl.SetUniform(mLocations[Samplers[unit]], &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public List<ShaderProperty> Vectors { get; } = [];
    public List<ShaderProperty> Matrices { get; } = [];

    /// <summary>In the order of their texture units.</summary>
    public List<ShaderProperty> Samplers { get; } = [];

    /// <summary>When it was last drawn with, in unscaled seconds since the start.</summary>
    public float LastUsed { get; set; }

    public void Use() => Rlgl.EnableShader(mShader.Id);

    public void Set(ShaderProperty name, Vector4 value)
    {
        if (
            !mLocations.TryGetValue(name, out var location)
            || (mSent.TryGetValue(location, out var sent) && sent.Equals(value))
        )
        {
            return;
        }
        mSent[location] = value;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set(ShaderProperty name, params ReadOnlySpan<Matrix> matrices)
    {
        if (!mLocations.TryGetValue(name, out var location))
        {
            return;
        }
        // The library takes matrices row by row.
        Span<System.Numerics.Matrix4x4> rows =
            stackalloc System.Numerics.Matrix4x4[Math.Min(matrices.Length, SkinnedMeshRenderer.MaxBones)];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = System.Numerics.Matrix4x4.Transpose(
                System.Runtime.CompilerServices.Unsafe.BitCast<Matrix, System.Numerics.Matrix4x4>(matrices[i])
            );
        }
        fixed (System.Numerics.Matrix4x4* data = rows)
        {
            Rlgl.SetUniformMatrices(location, data, rows.Length);
        }
    }

    public void Dispose() => Raylib.UnloadShader(mShader);

    private static string ReadSource(string name)
    {
        using var reader = new StreamReader(
            typeof(GpuProgram).Assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException(name)
        );
        return reader.ReadToEnd();
    }

    /// <summary>The type and name of each uniform that the source declares, each declaration on a line of its own.</summary>
    private static IEnumerable<(string Type, string Name)> Uniforms(string source)
    {
        const string Keyword = "uniform ";
        foreach (var line in source.Split('\n'))
        {
            if (!line.StartsWith(Keyword, StringComparison.Ordinal))
            {
                continue;
            }
            var declaration = line[Keyword.Length..].Split(';')[0];
            var type = declaration.Split(' ')[0];
            foreach (var name in declaration[type.Length..].Split(','))
            {
                yield return (type, name.Split('[')[0].Trim());
            }
        }
    }
}
