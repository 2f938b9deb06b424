#version 330
// Many copies of one mesh in one call: each instance brings its model matrix and its colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;
layout(location = 14) in vec4 instanceColor;

uniform mat4 viewProj;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    // City blocks are stretched unevenly: dividing by each axis's squared scale turns the normal as the inverse
    // transpose would (for rotation and scale, without its cost per vertex); for a ball it changes nothing.
    mat3 m = mat3(instanceTransform);
    fragNormal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
    fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragColor = vertexColor * instanceColor;
    gl_Position = viewProj * world;
}
