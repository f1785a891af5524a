uniform vec3 uLightDir;      // towards the key light
uniform vec3 uLightColor;    // linear, intensity included
uniform vec3 uAmbientSky;    // linear
uniform vec3 uAmbientGround; // linear
uniform mat4 uShadowMatrix;
uniform sampler2D uShadowMap;
uniform vec4 uShadowParams;  // strength (0 = no shadows), depth bias (world), penumbra radius (uv), normal offset (world)
uniform vec4 uShadowDepth;   // light depth range (world), penumbra radius (world), texel (world)
uniform float uReceiveShadows;
uniform float uRim;
uniform float _Glossiness;
uniform float _Specular;
uniform vec4 _SColor;

// The first four spread over the whole disc, so they alone tell a fully lit or fully shadowed spot.
const vec2 kPoisson[8] = vec2[](
    vec2(-0.840, -0.074), vec2(0.962, -0.195), vec2(0.519, 0.767), vec2(0.185, -0.893),
    vec2(-0.326, -0.406), vec2(-0.696, 0.457), vec2(-0.203, 0.621), vec2(0.473, -0.480));

const vec2 kTurns[4] = vec2[](vec2(1.0, 0.0), vec2(0.7071, 0.7071), vec2(0.9239, 0.3827), vec2(0.3827, 0.9239));

// 1 = fully lit by the key light, 0 = fully in its shadow.
// A software GL runs both sides of every branch, so surfaces that take no shadow draw with the variant without
// the lookup rather than skipping it at run time.
float keyLightVisibility(vec3 worldPos, vec3 n, float ndl)
{
#ifndef RECEIVE_SHADOWS
    return 1.0;
#else
    if (uShadowParams.x <= 0.0 || uReceiveShadows < 0.5) return 1.0;
    // Push the lookup off the surface, more where the light grazes it.
    vec4 c = vec4(worldPos + n * uShadowParams.w * (3.0 - 2.0 * clamp(ndl, 0.0, 1.0)), 1.0) * uShadowMatrix;
    vec3 s = c.xyz / c.w * 0.5 + 0.5;
    if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
    // The kernel turns between neighbouring pixels (four fixed turns on a 2 x 2 pattern), trading banding for a
    // fine grain that reads as a soft edge.
    int k = (int(gl_FragCoord.x) & 1) + 2 * (int(gl_FragCoord.y) & 1);
    vec2 cs = kTurns[k];
    mat2 rot = mat2(cs.x, cs.y, -cs.y, cs.x);
    // The filter reads depths up to its radius away; on a slope those lie nearer the light, so the bias grows
    // with the slope to keep a lit surface from shadowing itself.
    float c2 = clamp(ndl, 0.05, 1.0);
    float slope = min(sqrt(1.0 - c2 * c2) / c2, 6.0);
    float ref = s.z - (uShadowParams.y + (uShadowDepth.y + uShadowDepth.z) * slope) / uShadowDepth.x;
    float lit = 0.0;
    for (int i = 0; i < 4; i++)
    {
        float d = texture(uShadowMap, s.xy + rot * kPoisson[i] * uShadowParams.z).r;
        lit += ref <= d ? 1.0 : 0.0;
    }
    // Only the penumbra, where the first taps disagree, reads the other four.
    if (lit == 0.0 || lit == 4.0) return lit * 0.25;
    for (int i = 4; i < 8; i++)
    {
        float d = texture(uShadowMap, s.xy + rot * kPoisson[i] * uShadowParams.z).r;
        lit += ref <= d ? 1.0 : 0.0;
    }
    return lit / 8.0;
#endif
}

vec3 hemisphereAmbient(vec3 n)
{
    return mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
}

// Soft key light with a wrapped terminator, hemispheric ambient, Blinn-Phong highlight and a rim.
// Returns linear colour; spec receives the highlight's brightness (transparent surfaces show it opaquely).
vec3 shadeLit(vec3 albedo, vec3 n, float gloss, float specAmount, out float spec)
{
    vec3 v = normalize(uCameraPos - vWorldPos);
    float ndl = dot(n, uLightDir);
    float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
    // Surfaces turned away from the light are dark already; only the lit side looks the shadow map up.
    float facing = smoothstep(0.02, 0.3, ndl);
    float vis = facing > 0.0 ? keyLightVisibility(vWorldPos, n, ndl) : 1.0;
    vis = mix(1.0, vis, uShadowParams.x * facing);
    float direct = wrap * vis;
    vec3 ambient = hemisphereAmbient(n);
    if (_SColor.a > 0.0) albedo = mix(albedo, toLinear(_SColor.rgb), _SColor.a * (1.0 - direct));
    vec3 col = albedo * (ambient + uLightColor * direct);
    vec3 h = normalize(uLightDir + v);
    float power = exp2(gloss * 9.0 + 2.0);
    spec = specAmount * pow(max(dot(n, h), 0.0), power) * (0.25 + gloss) * direct;
    col += uLightColor * spec;
    float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
    float rim = edge * edge * edge * uRim;
    col += uAmbientSky * rim * (0.35 + 0.65 * vis) * 0.5;
    return col;
}
