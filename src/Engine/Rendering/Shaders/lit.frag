#include "common.glsl"
#include "lighting.glsl"

#ifdef _EMISSION
uniform vec4 _EmissionColor;
#endif

void main()
{
    float edge = 0.0;
#ifdef ENABLE_DISSOLVE
    edge = dissolveEdge();
#endif
    vec4 base = texture(_MainTex, vUV) * _Color * vColor;
    vec3 n = normalize(vNormal);
    if (!isFrontFace()) n = -n;
    float spec;
    vec3 col = shadeLit(toLinear(base.rgb), n, _Glossiness, _Specular, spec);
#ifdef _EMISSION
    col += toLinear(_EmissionColor.rgb);
#endif
#ifdef ENABLE_DISSOLVE
    col = mix(col, toLinear(_DissolveEdgeColor.rgb) * 1.6, edge);
#endif
    // See-through surfaces (glass) grow opaque towards their silhouette, as real glass reflects more there.
    float silhouette = 1.0 - abs(dot(n, normalize(uCameraPos - vWorldPos)));
    float fresnel = silhouette * silhouette * silhouette * (1.0 - base.a) * 0.6;
    fragColor = vec4(toGamma(shoulder(col)) + _AddedColor.rgb, outAlpha(base.a + spec + fresnel));
}
