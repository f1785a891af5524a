// Depth of shadow casters as the key light sees them; cut-away and dissolved parts cast nothing.
in vec3 vWorldPos;
in vec2 vUV0;
in vec3 vObjPos;

out vec4 fragColor;

uniform float uCutEnabled;
uniform float _CutPos;
uniform float _CutWorldSpace;
uniform float uDissolveEnabled;
uniform sampler2D _DissolveTex;
uniform float _Amount;
uniform float _DissolveEdgeWidth;

void main()
{
    if (uCutEnabled > 0.5 && mix(vObjPos.y, vWorldPos.y, _CutWorldSpace) < _CutPos) discard;
    if (uDissolveEnabled > 0.5 && texture(_DissolveTex, vUV0).r < _Amount * (1.0 + _DissolveEdgeWidth)) discard;
    fragColor = vec4(1.0);
}
