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
// The camera's depth texture, when the camera asks for one: near, far, 1 / width, 1 / height.
uniform sampler2D _CameraDepthTexture;
uniform vec4 _DepthParams;
uniform float _HasDepth;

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
    float alpha = mix(0.85, 1.0, fresnel);
    if (_HasDepth > 0.5)
    {
        // How much water lies between the surface and what is under it: foam where things meet it, clearer where shallow.
        float n = _DepthParams.x, f = _DepthParams.y;
        float sceneZ = texture(_CameraDepthTexture, gl_FragCoord.xy * _DepthParams.zw).r * 2.0 - 1.0;
        float waterZ = gl_FragCoord.z * 2.0 - 1.0;
        float scene = 2.0 * n * f / (f + n - sceneZ * (f - n));
        float water = 2.0 * n * f / (f + n - waterZ * (f - n));
        float thickness = max(scene - water, 0.0);
        float edge = 1.0 - smoothstep(0.0, 0.45, thickness);
        foam = max(foam, edge * (0.75 + 0.25 * sin(_Time * 3.0 + p.x * 4.0 + p.y * 3.0)));
        alpha = mix(0.35, alpha, smoothstep(0.0, 2.5, thickness));
    }
    color = mix(color, vec3(0.95, 0.98, 1.0), foam * 0.8);

    float fog = _FogColor.a * clamp((distance(fragWorldPos, _CameraPos) - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(color, _FogColor.rgb, fog), alpha * _Color.a);
}
