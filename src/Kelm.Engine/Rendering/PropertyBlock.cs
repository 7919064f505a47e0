/*
 * Keeps vectors, matrices and textures in separate dictionaries, the last two created at their
 * first set. Floats, integers and colours are stored as vectors, so they share names with them and
 * the last one set wins. Their getters go through the virtual GetVector, where a derived class can
 * supply a fallback.
 */
namespace Kelm.Engine;

/// <summary>Named shader values: those of a material, of one renderer, or the global ones.</summary>
public class PropertyBlock : EngineObject
{
    private readonly Dictionary<ShaderProperty, Vector4> mVectors = [];
    private Dictionary<ShaderProperty, Matrix>? mMatrices;
    private Dictionary<ShaderProperty, Texture?>? mTextures;

    /// <summary>Counts the changes to the block's vectors and floats, for what is worked out from them.</summary>
    internal int VectorChanges { get; private set; }

    public void SetFloat(ShaderProperty name, float value) => SetVector(name, new(value, 0, 0, 0));

    /// <summary>
    /// Goes through a float, so whole numbers are exact up to 16,777,216; 16,777,217 reads back as
    /// 16,777,216.
    /// </summary>
    public void SetInt(ShaderProperty name, int value) => SetFloat(name, value);

    public void SetVector(ShaderProperty name, Vector4 value)
    {
        mVectors[name] = value;
        // Counts even when the value is the same; changes to matrices and textures are not
        // counted.
        VectorChanges++;
    }

    public void SetColor(ShaderProperty name, Color value) => SetVector(name, value);

    public void SetMatrix(ShaderProperty name, in Matrix value) => (mMatrices ??= [])[name] = value;

    /// <summary>
    /// A null texture keeps its name in the dictionary, so HasProperty is then true while
    /// GetTexture gives null.
    /// </summary>
    public void SetTexture(ShaderProperty name, Texture? value) => (mTextures ??= [])[name] = value;

    public float GetFloat(ShaderProperty name) => GetVector(name).X;

    /// <summary>
    /// The cast drops the fraction: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(ShaderProperty name) => (int)GetFloat(name);

    public Color GetColor(ShaderProperty name) => (Color)GetVector(name);

    /// <summary>
    /// A name never set gives the zero vector; TryGetVector tells that apart from a stored zero.
    /// </summary>
    public virtual Vector4 GetVector(ShaderProperty name) => mVectors.GetValueOrDefault(name);

    public Texture? GetTexture(ShaderProperty name) => mTextures?.GetValueOrDefault(name).OrNull();

    public bool TryGetVector(ShaderProperty name, out Vector4 value) => mVectors.TryGetValue(name, out value);

    public bool TryGetMatrix(ShaderProperty name, out Matrix value)
    {
        value = default;
        return mMatrices is not null && mMatrices.TryGetValue(name, out value);
    }

    public virtual bool HasProperty(ShaderProperty name) =>
        mVectors.ContainsKey(name) || mTextures?.ContainsKey(name) == true || mMatrices?.ContainsKey(name) == true;

    public void Clear()
    {
        mVectors.Clear();
        VectorChanges++;
        mMatrices?.Clear();
        mTextures?.Clear();
    }

    /// <summary>Replaces all values by those of another block.</summary>
    public void CopyFrom(PropertyBlock source)
    {
        // Copying from itself would otherwise clear the values before they are read.
        if (ReferenceEquals(source, this))
        {
            return;
        }
        Clear();
        // Reads the stored values directly, so fallbacks that the source's GetVector would give
        // are not copied. Three vectors raise VectorChanges by four, one of them from Clear.
        foreach (var (name, value) in source.mVectors)
        {
            SetVector(name, value);
        }
        if (source.mMatrices is not null)
        {
            foreach (var (name, value) in source.mMatrices)
            {
                SetMatrix(name, value);
            }
        }
        if (source.mTextures is not null)
        {
            foreach (var (name, value) in source.mTextures)
            {
                SetTexture(name, value);
            }
        }
    }
}
