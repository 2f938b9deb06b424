#version 330
// Colour and texture as they are, with the scene's fog so that flat surfaces fade like the rest.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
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
    float fog = _FogColor.a * clamp((distance(fragWorldPos, _CameraPos) - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(albedo.rgb, _FogColor.rgb, fog), albedo.a);
}
