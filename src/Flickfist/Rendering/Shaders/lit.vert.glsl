#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;

out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragUV = vertexTexCoord * uvScale;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
