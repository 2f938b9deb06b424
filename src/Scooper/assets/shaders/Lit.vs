#version 330
// Shared vertex stage of the lit and unlit surfaces: world position, normal and colour for the fragment stage.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = mat3(matNormal) * vertexNormal;
    // Meshes put v = 0 at the bottom of a texture; textures are stored top row first.
    fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
