in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D shadowMap;

uniform vec4 baseColor;
uniform vec3 emission;
uniform float metallic;
uniform float smoothness;
uniform float _Subsurface;  // a material's named float: skin lets light bleed, reddened, past the terminator

uniform vec3 keyDir;        // the way the key light travels
uniform vec3 keyColor;      // colour times intensity
uniform vec3 fillDir;
uniform vec3 fillColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPos;
uniform vec4 lightArea;     // xyz the pool's centre, w its radius (0: no pool)
uniform mat4 lightVP;
uniform vec2 shadowTexel;   // 1 / shadow map size

out vec4 finalColor;

// Gamma 2 instead of 2.2: a square and a square root cost far less than pow on a software rasteriser.
vec3 toLinear(vec3 c) { return c * c; }

// Neutral up to a knee, then a soft shoulder: colours keep the values they were picked with, and
// the gold's highlights roll off instead of clipping flat.
vec3 tonemap(vec3 x)
{
    const float knee = 0.55;
    vec3 over = max(x - knee, 0.0);
    return min(x, vec3(knee)) + over / (1.0 + over / (1.0 - knee));
}

// 2×2 texels of bilinear-weighted comparisons (nine taps): soft edges without the noise of random taps.
float shadowFactor(vec3 n, float ndl)
{
    vec3 p = fragPos + n * (0.002 + 0.004 * (1.0 - ndl));
    vec4 lp = lightVP * vec4(p, 1.0);
    vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float z = c.z - 0.0006;
    vec2 t = c.xy / shadowTexel - 0.5;
    vec2 f = fract(t);
    vec2 base = (floor(t) + 0.5) * shadowTexel;
    float sum = 0.0;
    for (int j = -1; j <= 1; j++)
    {
        float wy = j == -1 ? 1.0 - f.y : (j == 1 ? f.y : 1.0);
        for (int i = -1; i <= 1; i++)
        {
            float wx = i == -1 ? 1.0 - f.x : (i == 1 ? f.x : 1.0);
            float d = texture(shadowMap, base + vec2(i, j) * shadowTexel).r;
            sum += wx * wy * (z <= d ? 1.0 : 0.0);
        }
    }
    return sum / 4.0;
}

// How much of the key light reaches here: the lamp pools on the table and the room falls off.
float areaFactor()
{
    if (lightArea.w <= 0.0) return 1.0;
    vec3 d = fragPos - lightArea.xyz;
    float r = length(vec2(d.x * 1.25, d.z * 0.8));
    return mix(1.0, 0.06, smoothstep(lightArea.w * 0.75, lightArea.w * 1.7, r));
}

vec3 ambient(vec3 n, float area)
{
    return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * mix(0.35, 1.0, area);
}

#if defined(SURFACE) && defined(CACHED)
// The surface's colour as the albedo pass left it for this pixel: the same sums, done once while the view stands still.
uniform sampler2D albedoCache;
vec4 surfaceAlbedo(vec2 uv) { return vec4(texelFetch(albedoCache, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
#elif defined(SURFACE)
// The tiling-free surface: a small exemplar, Gaussianised channel by channel (Tinput), is read at
// three random places chosen by the corners of a triangle grid over the uv plane, blended so the
// blend keeps the exemplar's variance, and mapped back through the lookup table (invT) and the
// colour frame. Set by the material's procedural-texture properties.
uniform sampler2D _Tinput_Albedo;
uniform sampler2D _invT_Albedo;
uniform vec4 _InputSize_Albedo;          // Tinput's width and height, 1 / the lookup's row count
uniform vec4 _CompressionScalars_Albedo;
uniform vec4 _ColorSpaceOrigin_Albedo;
uniform vec4 _ColorSpaceVector1_Albedo;
uniform vec4 _ColorSpaceVector2_Albedo;
uniform vec4 _ColorSpaceVector3_Albedo;
uniform float _Planks;       // plank joints per unit of u (0: one unbroken surface)
uniform float _PlankShift;   // where the joints fall, in planks
uniform float _PlankFigure;  // how far the rings sway into arches, in planks (0: straight grain)

float hash1(float n) { return fract(sin(n * 78.233) * 43758.5453); }
float cornerHash(vec2 c) { return fract(sin(dot(c, vec2(127.1, 311.7))) * 43758.5453); }

vec4 surfaceAlbedo(vec2 uv)
{
    // Gradients of the unbroken uv: the per-plank shift below must not read as a jump to the sampler.
    vec2 dx = dFdx(uv), dy = dFdy(uv);

    float plankCoord = uv.x * _Planks + _PlankShift;
    float plank = floor(plankCoord);
    vec2 p = uv;
    if (_Planks > 0.0)
    {
        // Flat-sawn figure: the rings mirror about the plank's heart and slide outwards with a slow
        // wave along it, which nests them into arches.
        float heart = 0.3 + 0.4 * hash1(plank + 29.0);
        float figure = _PlankFigure * (sin(uv.y * 0.9 + plank * 1.7) + 0.4 * sin(uv.y * 2.3 + plank * 0.9));
        p.x = (abs(fract(plankCoord) - heart) + figure) / _Planks;
    }
    // Each plank reads its own stretch of the endless texture, so the grain breaks at the joints,
    // and planks side by side do not repeat the exemplar across the grain.
    p += vec2(hash1(plank + 5.0), hash1(plank) * 31.0);

    // The corners of the skewed triangle grid round p and p's barycentric weights in its triangle. The
    // triangles are a third of the exemplar across the grain and three times that along it: the
    // surface is seen at a grazing angle, and short ones would crowd into a ripple down the table.
    vec2 skewed = mat2(1.0, 0.0, -0.57735027, 1.15470054) * (p * vec2(3.46410162, 1.15470054));
    vec2 base = floor(skewed);
    vec2 f = fract(skewed);
    float fz = 1.0 - f.x - f.y;
    vec3 w;
    vec2 c1, c2, c3;
    if (fz > 0.0)
    {
        w = vec3(fz, f.y, f.x);
        c1 = base; c2 = base + vec2(0.0, 1.0); c3 = base + vec2(1.0, 0.0);
    }
    else
    {
        w = vec3(-fz, 1.0 - f.y, 1.0 - f.x);
        c1 = base + vec2(1.0); c2 = base + vec2(1.0, 0.0); c3 = base + vec2(0.0, 1.0);
    }

    // The exemplar's grain runs along v: the offsets slide along it only, so the three samples'
    // growth rings line up and the blend varies the figure without crossing rings over each other.
    vec3 g1 = textureGrad(_Tinput_Albedo, p + vec2(0.0, cornerHash(c1)), dx, dy).rgb;
    vec3 g2 = textureGrad(_Tinput_Albedo, p + vec2(0.0, cornerHash(c2)), dx, dy).rgb;
    vec3 g3 = textureGrad(_Tinput_Albedo, p + vec2(0.0, cornerHash(c3)), dx, dy).rgb;
    // A plain weighted mean would shrink the deviation (and the contrast) mid-triangle.
    vec3 g = (w.x * (g1 - 0.5) + w.y * (g2 - 0.5) + w.z * (g3 - 0.5)) * inversesqrt(dot(w, w)) + 0.5;
    g = clamp(g, 0.0, 1.0);

    // The lookup row matches the mip level the sampler reads (anisotropic, up to four probes): a
    // coarser level averages texels and narrows the Gaussian, and its row undoes that.
    vec2 tx = dx * _InputSize_Albedo.xy, ty = dy * _InputSize_Albedo.xy;
    float px = dot(tx, tx), py = dot(ty, ty);
    float level = 0.5 * log2(max(max(min(px, py), max(px, py) * 0.0625), 1.0));
    level = min(level, 1.0 / _InputSize_Albedo.z - 1.0);
    float row = (level + 0.5) * _InputSize_Albedo.z;
    // The lookup per channel, then out of the decorrelated frame into colour.
    vec3 q = vec3(texture(_invT_Albedo, vec2(g.r, row)).r,
                  texture(_invT_Albedo, vec2(g.g, row)).g,
                  texture(_invT_Albedo, vec2(g.b, row)).b) * _CompressionScalars_Albedo.xyz;
    vec3 color = _ColorSpaceOrigin_Albedo.xyz + q.x * _ColorSpaceVector1_Albedo.xyz
               + q.y * _ColorSpaceVector2_Albedo.xyz + q.z * _ColorSpaceVector3_Albedo.xyz;

    if (_Planks > 0.0)
    {
        // Each plank its own tone; the joint a dark gap between shaded chamfers, faded to its
        // coverage where it is thinner than a pixel.
        color *= 0.9 + 0.2 * hash1(plank + 17.0);
        float d = min(fract(plankCoord), 1.0 - fract(plankCoord));
        float aa = max(fwidth(plankCoord), 1e-5);
        float gap = smoothstep(0.006 - aa, 0.006 + aa, d);
        float chamfer = smoothstep(0.016 - aa, 0.016 + aa, d);
        color *= mix(0.35, mix(0.82, 1.0, chamfer), gap);
    }
    return vec4(max(color, 0.0), 1.0);
}
#else
vec4 surfaceAlbedo(vec2 uv) { return texture(texture0, uv); }
#endif

#ifdef METAL
// What a polished coin mirrors: a warm lamp above, dark walls around, the wooden table below.
vec3 environment(vec3 r)
{
    float up = r.y;
    vec3 c = mix(vec3(0.05, 0.04, 0.035), vec3(0.30, 0.18, 0.09), smoothstep(0.05, -0.5, up));
    float lamp = smoothstep(0.15, 0.95, up);
    c += vec3(1.0, 0.88, 0.70) * 2.2 * lamp * lamp;
    c += vec3(0.55, 0.62, 0.85) * 0.5 * smoothstep(0.6, 1.0, abs(r.x)) * smoothstep(-0.2, 0.3, up);
    return c;
}
#endif

void main()
{
#ifdef ALBEDO_ONLY
    finalColor = vec4(surfaceAlbedo(fragUV).rgb, 1.0);
    return;
#endif
    vec4 tex = surfaceAlbedo(fragUV);
    vec4 srcColor = tex * baseColor * fragColor;
    vec3 albedo = toLinear(srcColor.rgb);
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPos);
    vec3 l = -keyDir;
    float ndl = max(dot(n, l), 0.0);
    float area = areaFactor();
#ifdef SHADOWS
    float sh = shadowFactor(n, ndl);
#else
    float sh = 1.0;
#endif
    vec3 key = keyColor * area * sh;
    float fillNdl = max(dot(n, -fillDir), 0.0);

    vec3 h = normalize(l + v);
    float ndh = max(dot(n, h), 0.0);
    float ndv = max(dot(n, v), 0.0);
    float gloss = clamp(smoothness, 0.0, 1.0);
    float power = exp2(2.0 + gloss * 10.0);
    float norm = (power + 8.0) / 25.1327;
    vec3 f0 = mix(vec3(0.04), albedo, metallic);
    float fv = 1.0 - ndv;
    float fv2 = fv * fv;
    vec3 fres = f0 + (1.0 - f0) * (fv2 * fv2 * fv);

#ifdef METAL
    vec3 r = reflect(-v, n);
    vec3 env = environment(r) * mix(0.5, 1.0, gloss);
    vec3 color = albedo * 0.12 * (key * ndl + fillColor * fillNdl + ambient(n, area));
    color += env * fres * mix(0.55, 1.0, area);
    color += key * ndl * fres * exp2(power * 1.4427 * (ndh - 1.0)) * norm * 1.6;
    vec3 hf = normalize(-fillDir + v);
    color += fillColor * fillNdl * f0 * exp2(power * 0.72 * (max(dot(n, hf), 0.0) - 1.0)) * norm;
#else
    // A little wrap keeps skin and wood from going hard black at the terminator.
    float wrapped = max((dot(n, l) + 0.15) / 1.15, 0.0);
    vec3 diffuse = albedo * (key * wrapped + fillColor * fillNdl + ambient(n, area));
    float bleed = smoothstep(-0.5, 0.3, dot(n, l)) * (1.0 - ndl);
    diffuse += albedo * keyColor * area * vec3(1.0, 0.38, 0.22) * (_Subsurface * 0.45 * bleed);
    diffuse += albedo * ambientSky * vec3(1.0, 0.6, 0.5) * (_Subsurface * 0.35 * fv2);
    // Skin turns darker and ruddier toward its silhouette, so a hand reads round at any size instead of
    // as a flat cut-out against the table.
    float edge = 1.0 - smoothstep(0.05, 0.55, ndv);
    diffuse *= mix(vec3(1.0), vec3(0.62, 0.50, 0.46), _Subsurface * edge);
    vec3 specular = key * ndl * fres * exp2(power * 1.4427 * (ndh - 1.0)) * norm * gloss;
    vec3 color = diffuse * (1.0 - metallic) + specular;
#endif
    color += toLinear(emission);
    finalColor = vec4(sqrt(tonemap(color)), srcColor.a);
}
