#include "common.glsl"
#include "lighting.glsl"

// Layered juice. Heights are the juice mesh's own y: layer 1 from 0 to "_JuicePosition".y, layer 2 up to .z,
// layer 3 up to .w. "_NoiseStrength" stirs the layer borders (blending), "_OilStrength" mixes in dark oily
// swirls, "_WaterLevelPercent" at 0 shows nothing.
uniform vec4 _JuiceColor1;
uniform vec4 _JuiceColor2;
uniform vec4 _JuiceColor3;
uniform vec4 _JuicePosition;
uniform float _WaterLevelPercent;
uniform float _NoiseStrength;
uniform float _OilStrength;

#ifdef _EMISSION
uniform vec4 _EmissionColor;
#endif

void main()
{
    if (_WaterLevelPercent <= 0.0001) discard;
    float top = _JuicePosition.w;
    float y = vObjPos.y;
    if (top > 0.0011 && top < 10000.0 && y > top * 1.001 + 0.0005) discard;
    float scale = (top > 0.0011 && top < 10000.0) ? top : 1.0;
    float strength = clamp(_NoiseStrength, 0.0, 1.5);
    float t = uTime;
    float ang = atan(vObjPos.z, vObjPos.x);
    float wave = sin(ang * 3.0 + t * (1.5 + 4.0 * strength)) * 0.6 + sin(ang * 5.0 - t * (2.0 + 5.0 * strength)) * 0.4;
    float swirl = fbm(vec3(vObjPos.x * 6.0 / scale, y * 5.0 / scale - t * 0.6 * strength, vObjPos.z * 6.0 / scale + t * 0.4));
    float yy = y + (wave * 0.02 + (swirl - 0.5) * 0.12) * strength * scale;
    float soft = scale * (0.01 + 0.05 * strength);
    vec3 c1 = _JuiceColor1.rgb, c2 = _JuiceColor2.rgb, c3 = _JuiceColor3.rgb;
    vec3 col = mix(c1, c2, smoothstep(_JuicePosition.y - soft, _JuicePosition.y + soft, yy));
    col = mix(col, c3, smoothstep(_JuicePosition.z - soft, _JuicePosition.z + soft, yy));
    // Pulp flecks and a lighter foam rim on the surface.
    float fleck = valueNoise(vObjPos * (40.0 / scale) + vec3(0.0, -t * 0.3 * strength, 0.0));
    col *= 0.96 + 0.06 * fleck;
    vec3 n = normalize(vNormal);
    if (!isFrontFace()) n = -n;
    float surface = smoothstep(0.6, 0.95, n.y);
    col = mix(col, min(col * 1.25 + 0.08, vec3(1.0)), surface * 0.6);
    if (_OilStrength > 0.0)
    {
        float o = fbm(vObjPos * (9.0 / scale) + vec3(t * 0.25, -t * 0.2, 0.0));
        float oil = smoothstep(0.55, 0.75, o) * clamp(_OilStrength, 0.0, 1.0);
        vec3 sheen = 0.5 + 0.5 * cos(6.2831 * (o * 2.0 + vec3(0.0, 0.33, 0.67)));
        col = mix(col, vec3(0.09, 0.08, 0.07) + sheen * 0.12, oil);
    }
    col *= vColor.rgb * _Color.rgb;
    float spec;
    vec3 lit = shadeLit(toLinear(col), n, 0.75, 0.6, spec);
#ifdef _EMISSION
    lit += toLinear(_EmissionColor.rgb);
#endif
    fragColor = vec4(toGamma(shoulder(lit)) + _AddedColor.rgb, outAlpha(_Color.a * vColor.a + spec));
}
