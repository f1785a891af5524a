#include "common.glsl"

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
    vec3 col = base.rgb;
#ifdef _EMISSION
    col += _EmissionColor.rgb;
#endif
#ifdef ENABLE_DISSOLVE
    col = mix(col, _DissolveEdgeColor.rgb, edge);
#endif
    fragColor = vec4(col + _AddedColor.rgb, outAlpha(base.a));
}
