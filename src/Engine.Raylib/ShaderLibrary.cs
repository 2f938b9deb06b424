using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>A compiled shader and the locations of its uniforms, looked up once per name.</summary>
internal sealed class GpuShader(string name, Shader shader, bool instanced, string fragmentSource = "")
{
    private readonly Dictionary<string, int> _locations = [];

    public readonly string name = name;
    public readonly Shader shader = shader;
    public readonly bool instanced = instanced;
    public readonly string fragmentSource = fragmentSource;
    public int globalsFrame = -1;

    public readonly int mvp = GetShaderLocation(shader, "mvp");
    public readonly int matModel = GetShaderLocation(shader, "matModel");
    public readonly int matNormal = GetShaderLocation(shader, "matNormal");
    public readonly int viewProj = GetShaderLocation(shader, "viewProj");
    public readonly int color = GetShaderLocation(shader, "_Color");
    public readonly int mainTex = GetShaderLocation(shader, "_MainTex");

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = GetShaderLocation(shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }
}

/// <summary>
/// Shaders by name, read from assets/shaders at run time: "Name.vs" (or the shared "Lit.vs") and "Name.fs", and
/// "Name.instanced.vs" (or the shared "Lit.instanced.vs") for drawing many copies in one call. A shader that is missing or does not compile is
/// replaced by the built-in lit shader, with one warning. A fragment stage that mentions <see cref="Untextured"/> is
/// also compiled with it defined, for surfaces without a main texture.
/// </summary>
internal sealed class ShaderLibrary(string folder) : IDisposable
{
    /// <summary>
    /// Defined for surfaces without a main texture: sampling the white default costs a software renderer a good share
    /// of a simple fragment stage, and multiplying by its 1.0 changes nothing, so the stage may leave it out.
    /// </summary>
    public const string Untextured = "NO_MAIN_TEXTURE";

    private readonly Dictionary<(string, bool, bool), GpuShader?> _shaders = [];
    private GpuShader? _builtIn, _builtInInstanced;

    /// <summary>
    /// The shader for a material's shader name; null when it has no instanced variant. <paramref name="untextured"/>
    /// asks for the variant without the main texture, which is the plain one where the stage has none.
    /// </summary>
    public GpuShader? Get(string name, bool instanced, bool untextured = false)
    {
        if (_shaders.TryGetValue((name, instanced, untextured), out var s)) return s;
        s = untextured ? LoadUntextured(name, instanced) : Load(name, instanced, null);
        _shaders[(name, instanced, untextured)] = s;
        return s;
    }

    private GpuShader? LoadUntextured(string name, bool instanced)
    {
        var plain = Get(name, instanced);
        if (plain == null || !plain.fragmentSource.Contains(Untextured, StringComparison.Ordinal)) return plain;
        return Load(name, instanced, Untextured) ?? plain;
    }

    /// <summary>The source with <paramref name="define"/> defined just after its version line, which GLSL wants first.</summary>
    internal static string WithDefine(string source, string define)
    {
        int at = source.IndexOf("#version", StringComparison.Ordinal);
        if (at < 0) return $"#define {define}\n{source}";
        int end = source.IndexOf('\n', at);
        return end < 0 ? $"{source}\n#define {define}\n" : source.Insert(end + 1, $"#define {define}\n");
    }

    private GpuShader? Load(string name, bool instanced, string? define)
    {
        string fsPath = Path.Combine(folder, name + ".fs");
        string vsPath = Path.Combine(folder, name + (instanced ? ".instanced.vs" : ".vs"));
        // A shader without a vertex stage of its own shares the lit one, and so its instanced variant too.
        bool shared = !File.Exists(Path.Combine(folder, name + ".vs"));
        if (!File.Exists(vsPath)) vsPath = Path.Combine(folder, instanced ? "Lit.instanced.vs" : "Lit.vs");
        // Without an instanced variant the renderer draws copies one by one; a missing shader is named there, once.
        if (instanced && (!File.Exists(vsPath) || !File.Exists(fsPath) || (!shared && !File.Exists(Path.Combine(folder, name + ".instanced.vs"))))) return null;
        if (!File.Exists(fsPath) || !File.Exists(vsPath))
        {
            Debug.LogWarning($"Shader '{name}' was not found in {folder}; drawing with the built-in lit shader.");
            return BuiltIn(instanced);
        }
        string fs = File.ReadAllText(fsPath);
        var sh = LoadShaderFromMemory(File.ReadAllText(vsPath), define == null ? fs : WithDefine(fs, define));
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            if (define != null)
            {
                Debug.LogWarning($"Shader '{name}' did not compile with {define}; drawing it the plain way.");
                return null;
            }
            Debug.LogWarning($"Shader '{name}' did not compile; drawing with the built-in lit shader.");
            return BuiltIn(instanced);
        }
        return new GpuShader(name, sh, instanced, fs);
    }

    private GpuShader BuiltIn(bool instanced)
    {
        if (instanced) return _builtInInstanced ??= new GpuShader("Lit", LoadShaderFromMemory(BuiltInInstancedVs, BuiltInFs), true);
        return _builtIn ??= new GpuShader("Lit", LoadShaderFromMemory(BuiltInVs, BuiltInFs), false);
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var s in _shaders.Values)
            if (s != null && seen.Add(s.shader.Id)) UnloadShader(s.shader);
        if (_builtIn != null && seen.Add(_builtIn.shader.Id)) UnloadShader(_builtIn.shader);
        if (_builtInInstanced != null && seen.Add(_builtInInstanced.shader.Id)) UnloadShader(_builtInInstanced.shader);
        _shaders.Clear();
    }

    private const string BuiltInVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragWorldPos; out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BuiltInInstancedVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform; layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProj;
        out vec3 fragWorldPos; out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor * instanceColor;
            gl_Position = viewProj * world;
        }
        """;

    private const string BuiltInFs = """
        #version 330
        in vec3 fragWorldPos; in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D _MainTex; uniform vec4 _Color;
        uniform vec3 _LightDir; uniform vec3 _LightColor; uniform vec3 _Ambient;
        uniform vec3 _CameraPos; uniform vec4 _FogColor; uniform vec2 _FogRange;
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -_LightDir), 0.0);
            vec3 lit = albedo.rgb * (_Ambient + _LightColor * diffuse);
            float fog = _FogColor.a * clamp((distance(fragWorldPos, _CameraPos) - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, _FogColor.rgb, fog), albedo.a);
        }
        """;
}
