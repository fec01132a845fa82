#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;   // the picture, filtered as it is scaled up to the window
uniform sampler2D uiLayer;    // the UI at the window's size, colours premultiplied by coverage, unfiltered
out vec4 finalColor;
void main()
{
    vec3 picture = texture(texture0, fragTexCoord).rgb;
    // The quad covers the window exactly, so each pixel's centre lands on its own texel of the layer; a
    // software renderer reads it this way for less than by texelFetch.
    vec4 ui = texture(uiLayer, fragTexCoord);
    finalColor = vec4(ui.rgb + picture * (1.0 - ui.a), 1.0);
}
