using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// How a renderer is shaded: a colour that multiplies its own, a main texture with offset and scale (scrolling
/// textures move the offset), and named float, colour and vector values that effect code reads and writes.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string name = "Material") { this.name = name; }

    /// <summary>A copy with its own values (what a renderer gets when it must not change a shared material).</summary>
    public Material(Material source) : this(source.name)
    {
        color = source.color; mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset; mainTextureScale = source.mainTextureScale;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
    }

    public bool HasFloat(string property) => floats.ContainsKey(property);
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;

    public bool HasColor(string property) => colors.ContainsKey(property);
    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.white;
    public void SetColor(string property, Color value) => colors[property] = value;

    public bool HasVector(string property) => vectors.ContainsKey(property);
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool TryGetVector(string property, out Vector4 value) => vectors.TryGetValue(property, out value);
    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    /// <summary>Maps a texture coordinate through the offset and scale.</summary>
    public Vector2 MapUv(Vector2 uv) => uv * mainTextureScale + mainTextureOffset;
}
