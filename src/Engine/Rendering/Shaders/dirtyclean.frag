#include "common.glsl"
#include "lighting.glsl"

// Dirty and clean looks blended by a painted mask: "_MaskTex" red 1 = clean, 0 = dirty, read at the mesh's
// texture coordinates (where the painter paints). The clean look is "_MainTex" x "_Color"; the dirt is
// "_DirtyTex" x "_DirtyColor" laid over it with "_DirtyColor".a as its opacity, broken up by grime noise.
uniform sampler2D _MaskTex;
uniform sampler2D _DirtyTex;
uniform vec4 _DirtyColor;

#ifdef _EMISSION
uniform vec4 _EmissionColor;
#endif

void main()
{
    float edge = 0.0;
#ifdef ENABLE_DISSOLVE
    edge = dissolveEdge();
#endif
    vec4 clean = texture(_MainTex, vUV) * _Color * vColor;
    // Mud in patches with specks, over a dull film: the object still shows through between the patches.
    float grime = fbm(vObjPos * 4.5);
    float speck = valueNoise(vObjPos * 38.0);
    vec3 dirtTint = texture(_DirtyTex, vUV).rgb * _DirtyColor.rgb * (0.8 + 0.4 * grime);
    float patches = smoothstep(0.38, 0.62, grime) * 0.85 + smoothstep(0.72, 0.9, speck) * 0.4;
    float dirtCover = _DirtyColor.a * clamp(patches, 0.0, 1.0);
    vec3 film = mix(clean.rgb, dirtTint, 0.35 * _DirtyColor.a) * 0.85;
    vec3 dirty = mix(film, dirtTint, dirtCover);
    float mask = texture(_MaskTex, vUV0).r;
    float cleanAmount = smoothstep(0.25, 0.75, mask + (grime - 0.5) * 0.35);
    vec3 albedo = mix(dirty, clean.rgb, cleanAmount);
    vec3 n = normalize(vNormal);
    if (!isFrontFace()) n = -n;
    float spec;
    float gloss = mix(0.1, _Glossiness, cleanAmount);
    vec3 col = shadeLit(toLinear(albedo), n, gloss, _Specular * mix(0.2, 1.2, cleanAmount), spec);
#ifdef _EMISSION
    col += toLinear(_EmissionColor.rgb);
#endif
#ifdef ENABLE_DISSOLVE
    col = mix(col, toLinear(_DissolveEdgeColor.rgb) * 1.6, edge);
#endif
    fragColor = vec4(toGamma(shoulder(col)) + _AddedColor.rgb, outAlpha(clean.a + spec));
}
