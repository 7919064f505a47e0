using System.Text;

namespace Kelm.Engine;

/// <summary>An asset that is just its bytes.</summary>
public sealed class TextAsset(byte[] bytes) : EngineObject
{
    public byte[] Bytes => bytes;
    public string Text => Encoding.UTF8.GetString(bytes);
}
