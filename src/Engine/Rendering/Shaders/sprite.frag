#include "common.glsl"

void main()
{
    float edge = 0.0;
#ifdef ENABLE_DISSOLVE
    edge = dissolveEdge();
#endif
    vec4 base = texture(_MainTex, vUV) * _Color * vColor;
    if (base.a < 0.004) discard;
    vec3 col = base.rgb;
#ifdef ENABLE_DISSOLVE
    col = mix(col, _DissolveEdgeColor.rgb, edge);
#endif
    fragColor = vec4(col + _AddedColor.rgb, outAlpha(base.a));
}
