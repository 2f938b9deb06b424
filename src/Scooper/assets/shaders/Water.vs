#version 330
// Water: a slow swell plus the expanding rings of up to ten splashes, each a vector
// (centre x, centre z, strength, progress 0..1) and an offset that widens its ring.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float _Time;
uniform vec4 _CollisionVectors[10];
uniform float _CollisionWaveOffsets[10];

out vec3 fragWorldPos;
out vec2 fragTexCoord;
out vec4 fragColor;
out float fragRipple;

float ripple(vec2 p, out float crest)
{
    float h = 0.0;
    crest = 0.0;
    for (int i = 0; i < 10; i++)
    {
        vec4 w = _CollisionVectors[i];
        if (w.z <= 0.0 || w.w <= 0.0) continue;
        float radius = w.w * (3.0 + 10.0 * _CollisionWaveOffsets[i]);
        float band = distance(p, w.xy) - radius;
        float fade = w.z * (1.0 - w.w);
        float env = exp(-band * band * 1.5);
        h += env * fade * cos(band * 5.0) * 1.6;
        crest += env * fade * 4.0;
    }
    return h;
}

void main()
{
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    float crest;
    float swell = sin(world.x * 0.35 + _Time * 1.3) * 0.06 + sin(world.z * 0.27 - _Time * 1.1) * 0.06;
    float h = ripple(world.xz, crest) + swell;
    vec3 displaced = vertexPosition + vec3(0.0, h, 0.0);
    fragWorldPos = (matModel * vec4(displaced, 1.0)).xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragRipple = crest;
    gl_Position = mvp * vec4(displaced, 1.0);
}
