/*
 * Stores a surface's shader name, colour, main texture and named shader values, one dictionary per
 * value type. The names "_Color" and "_MainTex" are routed to their own fields, so the property
 * and the named call read and write the same value. Each setter raises a version number, by which
 * a reader can tell that values changed since it last looked.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name ("Lit", "Unlit", "Water", …, resolved by the backend), a colour,
/// a main texture ("_MainTex") and named values handed to the shader.
/// </summary>
public sealed class Material
{
    private Color _color = Color.white;
    private Texture2D? _mainTexture;
    internal readonly Dictionary<string, float> floats = [];
    internal readonly Dictionary<string, Vector4> vectors = [];
    internal readonly Dictionary<string, Color> colors = [];
    internal readonly Dictionary<string, Texture2D?> textures = [];
    internal readonly Dictionary<string, float[]> floatArrays = [];
    internal readonly Dictionary<string, Vector4[]> vectorArrays = [];

    /// <summary>
    /// Plain fields: changing the name, shader or transparency leaves the version as it was.
    /// </summary>
    public string name = "Material";
    public string shader = "Lit";
    /// <summary>Drawn after opaque surfaces, blended by its alpha.</summary>
    public bool transparent;

    public int version { get; private set; }

    public Material(string shader = "Lit") => this.shader = shader;

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        // Copies into the fields directly, so the new material's version starts at 0 whatever the
        // source's was. Textures are shared with the source, not duplicated.
        name = source.name;
        shader = source.shader;
        transparent = source.transparent;
        _color = source._color;
        _mainTexture = source._mainTexture;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        // Arrays are cloned because SetFloatArray overwrites a stored array in place; a shared one
        // would change both materials.
        foreach (var (k, v) in source.floatArrays) floatArrays[k] = (float[])v.Clone();
        foreach (var (k, v) in source.vectorArrays) vectorArrays[k] = (Vector4[])v.Clone();
    }

    public Color color
    {
        get => _color;
        set { _color = value; version++; }
    }

    public Texture2D? mainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; version++; }
    }

    public void SetColor(string prop, Color c)
    {
        // The property setter raises the version itself, hence the increment only in the other
        // branch.
        if (prop == "_Color") color = c;
        else { colors[prop] = c; version++; }
    }

    public Color GetColor(string prop) => prop == "_Color" ? _color : colors.GetValueOrDefault(prop, Color.white);

    public void SetTexture(string prop, Texture2D? t)
    {
        if (prop == "_MainTex") mainTexture = t;
        else { textures[prop] = t; version++; }
    }

    /// <summary>
    /// Null means either that the name was never set or that it was set to null.
    /// </summary>
    public Texture2D? GetTexture(string prop) => prop == "_MainTex" ? _mainTexture : textures.GetValueOrDefault(prop);

    public void SetFloat(string prop, float v) { floats[prop] = v; version++; }
    /// <summary>
    /// An unset name reads as 0; HasFloat tells that apart from a stored 0.
    /// </summary>
    public float GetFloat(string prop) => floats.GetValueOrDefault(prop);
    public bool HasFloat(string prop) => floats.ContainsKey(prop);
    public void SetVector(string prop, Vector4 v) { vectors[prop] = v; version++; }
    public Vector4 GetVector(string prop) => vectors.GetValueOrDefault(prop);

    /// <summary>Hands a float array to the shader; the material keeps its own copy.</summary>
    public void SetFloatArray(string prop, ReadOnlySpan<float> values)
    {
        // A new array is made only for a new name or a changed length. Setting 8 values again and
        // again reuses one array; setting 9 then replaces it.
        if (!floatArrays.TryGetValue(prop, out var arr) || arr.Length != values.Length)
            floatArrays[prop] = arr = new float[values.Length];
        values.CopyTo(arr);
        version++;
    }

    /// <summary>
    /// The span looks straight into the list's storage, which is fine here because the values are
    /// copied before the call returns.
    /// </summary>
    public void SetFloatArray(string prop, List<float> values) => SetFloatArray(prop, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));

    /// <summary>Hands a vector array to the shader; the material keeps its own copy.</summary>
    public void SetVectorArray(string prop, ReadOnlySpan<Vector4> values)
    {
        if (!vectorArrays.TryGetValue(prop, out var arr) || arr.Length != values.Length)
            vectorArrays[prop] = arr = new Vector4[values.Length];
        values.CopyTo(arr);
        version++;
    }

    public void SetVectorArray(string prop, List<Vector4> values) => SetVectorArray(prop, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));

    /// <summary>
    /// Returns the stored array itself, not a copy: a later set of equal length changes its
    /// contents, and writing to it does not raise the version.
    /// </summary>
    public float[]? GetFloatArray(string prop) => floatArrays.GetValueOrDefault(prop);
    public Vector4[]? GetVectorArray(string prop) => vectorArrays.GetValueOrDefault(prop);

    /// <summary>
    /// These are live views, not snapshots. Values set as "_Color" or "_MainTex" do not appear in
    /// them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;
    public IReadOnlyDictionary<string, float[]> FloatArrays => floatArrays;
    public IReadOnlyDictionary<string, Vector4[]> VectorArrays => vectorArrays;
}
