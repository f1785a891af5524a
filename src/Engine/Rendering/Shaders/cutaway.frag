#include "common.glsl"
#include "lighting.glsl"

// Hides everything below a height: "_CutPos" in the model's own units (its local y), or in world units when
// "_CutWorldSpace" is 1. A band of "_ColorWhereToCut" marks the cut line; the inside of the opened model is
// shaded flat in "_CutFaceColor" (the lit colour brightened when its alpha is 0).
uniform float _CutPos;
uniform vec4 _ColorWhereToCut;
uniform float _CutBandWidth;
uniform float _CutWorldSpace;
uniform vec4 _CutFaceColor;

#ifdef _EMISSION
uniform vec4 _EmissionColor;
#endif

void main()
{
    float h = mix(vObjPos.y, vWorldPos.y, _CutWorldSpace);
    float above = h - _CutPos;
    if (above < 0.0) discard;
    float edge = 0.0;
#ifdef ENABLE_DISSOLVE
    edge = dissolveEdge();
#endif
    vec4 base = texture(_MainTex, vUV) * _Color * vColor;
    bool inside = !isFrontFace();
    vec3 n = normalize(vNormal);
    vec3 albedo = toLinear(base.rgb);
    if (inside)
    {
        // Seen through the opening: light it as a flat cut face.
        n = vec3(0.0, 1.0, 0.0);
        albedo = _CutFaceColor.a > 0.0 ? toLinear(_CutFaceColor.rgb) : min(albedo * 1.25 + 0.04, vec3(1.0));
    }
    float spec;
    vec3 col = shadeLit(albedo, n, _Glossiness, inside ? 0.0 : _Specular, spec);
#ifdef _EMISSION
    col += toLinear(_EmissionColor.rgb);
#endif
    float band = 1.0 - smoothstep(0.0, max(_CutBandWidth, 1e-5), above);
    col = mix(col, toLinear(_ColorWhereToCut.rgb), band * _ColorWhereToCut.a);
#ifdef ENABLE_DISSOLVE
    col = mix(col, toLinear(_DissolveEdgeColor.rgb) * 1.6, edge);
#endif
    fragColor = vec4(toGamma(shoulder(col)) + _AddedColor.rgb, outAlpha(base.a + spec));
}
