#version 330
// Diffuse light from one sun, ambient light, a soft highlight and distance fog.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;
uniform vec4 _FogColor;
uniform vec2 _FogRange;

out vec4 finalColor;

void main()
{
#ifdef NO_MAIN_TEXTURE
    // No texture: the white default would multiply by 1.0, and sampling it is costly without a GPU.
    vec4 albedo = _Color * fragColor;
#else
    vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
#endif
    vec3 n = normalize(fragNormal);
    vec3 toLight = -_LightDir;
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 toEye = normalize(_CameraPos - fragWorldPos);
    float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 24.0) * 0.18;
    // Ambient a little brighter from above than from below, which keeps unlit sides from looking flat.
    vec3 ambient = _Ambient * mix(0.75, 1.15, n.y * 0.5 + 0.5);
    vec3 lit = albedo.rgb * (ambient + _LightColor * diffuse) + _LightColor * highlight * diffuse;
    float fog = _FogColor.a * clamp((distance(fragWorldPos, _CameraPos) - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, _FogColor.rgb, fog), albedo.a);
}
