#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 size;
uniform float radius;
uniform float ellipse;
out vec4 finalColor;
void main()
{
    vec2 hs = size * 0.5;
    vec2 p = fragTexCoord * size - hs;
    float d;
    if (ellipse > 0.5)
    {
        // Distance to the inscribed ellipse, in pixels, by its gradient.
        vec2 q = p / hs;
        float k = length(q);
        vec2 g = q / (hs * max(k, 1e-4));
        d = (k - 1.0) / max(length(g), 1e-4);
    }
    else
    {
        vec2 q = abs(p) - (hs - vec2(radius));
        d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    }
    float a = clamp(0.5 - d, 0.0, 1.0);
    finalColor = texture(texture0, fragTexCoord) * fragColor * vec4(1.0, 1.0, 1.0, a);
}
