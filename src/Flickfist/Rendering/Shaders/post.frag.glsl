in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
uniform vec3 colorFilter;
uniform float vignetteIntensity;
uniform float vignetteSmoothness;
uniform vec3 vignetteColor;
uniform float roomFalloff;
uniform float aspect;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

vec3 fxaa(vec2 uv)
{
    vec3 rgbM = texture(texture0, uv).rgb;
    vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
    vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
    vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
    vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
    float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.03, lMax * 0.1)) return rgbM;
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = luma(b);
    return (lB < lMin || lB > lMax) ? a : b;
}

void main()
{
    vec2 uv = fragTexCoord;
#ifdef FXAA
    vec3 c = fxaa(uv);
#else
    vec3 c = texture(texture0, uv).rgb;
#endif
    c *= colorFilter;
    vec2 d = uv - 0.5;
    // Room falloff: an even oval, so the table in the middle stays the brightest thing.
    float rf = smoothstep(0.25, 0.85, length(d * vec2(1.15, 0.95)));
    c *= 1.0 - roomFalloff * rf;
    if (vignetteIntensity > 0.0)
    {
        vec2 dv = abs(d) * vignetteIntensity * 2.0;
        dv.x *= aspect;
        float f = pow(clamp(1.0 - dot(dv, dv), 0.0, 1.0), max(vignetteSmoothness, 0.01) * 5.0);
        c *= mix(vignetteColor, vec3(1.0), f);
    }
    float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    c += (noise - 0.5) / 255.0;
    finalColor = vec4(c, 1.0);
}
