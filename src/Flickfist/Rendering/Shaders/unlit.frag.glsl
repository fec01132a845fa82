#version 330
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 baseColor;
uniform vec3 emission;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragUV) * baseColor * fragColor;
    finalColor = vec4(min(c.rgb + emission, vec3(1.0)), c.a);
}
