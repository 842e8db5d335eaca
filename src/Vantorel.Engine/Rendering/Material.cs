namespace Vantorel.Engine;

/// <summary>
/// A shader with float properties. Images share the material they are given; code that animates a
/// property (a glow) makes its own copy first.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats;

    public string name;
    public string shader;
    public bool enableInstancing = true;

    public Material(string name, string shader, Dictionary<string, float>? floats = null)
    {
        this.name = name;
        this.shader = shader;
        this.floats = floats != null ? new Dictionary<string, float>(floats) : new Dictionary<string, float>();
    }

    /// <summary>A private copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        enableInstancing = source.enableInstancing;
        floats = new Dictionary<string, float>(source.floats);
    }

    public bool HasProperty(string property) => floats.ContainsKey(property);

    /// <summary>The property's value; 0 for a property the material does not have.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value) => floats[property] = value;

    public override string ToString() => name;
}
