namespace Blockhold.Engine.Rendering;

/// <summary>
/// How a mesh is drawn: a shader by name, an optional texture, and named colour properties the shader reads
/// ("_Color", "_SkyTint", …). Materials are shared between renderers.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();

    public Material(string shader, Texture? mainTexture = null)
    {
        Shader = shader;
        MainTexture = mainTexture;
    }

    /// <summary>The shader's name; the renderer knows "Atlas", "Lit", "Unlit" and "Sky".</summary>
    public string Shader { get; }

    public Texture? MainTexture { get; set; }

    /// <summary>Grows when a property changes.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Version++;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => colors.ContainsKey(property);
}
