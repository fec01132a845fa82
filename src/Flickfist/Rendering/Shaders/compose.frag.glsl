#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;   // the picture, filtered as it is scaled up to the window
uniform sampler2D uiLayer;    // the UI at the window's size, colours premultiplied by coverage
out vec4 finalColor;
void main()
{
    vec3 picture = texture(texture0, fragTexCoord).rgb;
    vec4 ui = texelFetch(uiLayer, ivec2(gl_FragCoord.xy), 0);
    finalColor = vec4(ui.rgb + picture * (1.0 - ui.a), 1.0);
}
