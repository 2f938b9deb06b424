#version 330
// Faceted water: normals from the displaced surface, a fresnel blend towards the sky colour,
// the sun's glint, and foam on the splash rings.
in vec3 fragWorldPos;
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragRipple;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;
uniform vec4 _FogColor;
uniform vec2 _FogRange;
uniform float _Time;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(cross(dFdx(fragWorldPos), dFdy(fragWorldPos)));
    if (n.y < 0.0) n = -n;
    // Fine ripples that the mesh is too coarse to carry.
    vec2 p = fragWorldPos.xz;
    n = normalize(n + vec3(sin(p.x * 2.1 + _Time * 2.0), 0.0, cos(p.y * 1.7 - _Time * 1.6)) * 0.05);

    vec3 toEye = normalize(_CameraPos - fragWorldPos);
    vec3 toLight = -_LightDir;
    vec3 deep = _Color.rgb * fragColor.rgb * texture(_MainTex, fragTexCoord).rgb;
    vec3 shallow = mix(deep, vec3(1.0), 0.15);
    float facing = clamp(dot(n, toEye), 0.0, 1.0);
    vec3 body = mix(shallow, deep, facing) * (_Ambient + _LightColor * max(dot(n, toLight), 0.0));
    float fresnel = pow(1.0 - facing, 4.0);
    vec3 sky = _FogColor.rgb;
    vec3 color = mix(body, sky, fresnel * 0.35);
    color += _LightColor * pow(max(dot(reflect(-toLight, n), toEye), 0.0), 48.0) * 0.6;

    float foam = clamp(fragRipple, 0.0, 1.0);
    color = mix(color, vec3(0.95, 0.98, 1.0), foam * 0.8);

    float fog = _FogColor.a * clamp((distance(fragWorldPos, _CameraPos) - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(color, _FogColor.rgb, fog), mix(0.85, 1.0, fresnel) * _Color.a);
}
