in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUV;
in vec2 vUV0;
in vec4 vColor;
in vec3 vObjPos;

out vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _AddedColor;
uniform vec3 uCameraPos;
uniform float uTime;
uniform float uOpaque;

// Gamma 2 instead of 2.2: the same look for our soft colours at a fraction of the cost of pow().
vec3 toLinear(vec3 c) { return c * c; }
vec3 toGamma(vec3 c) { return sqrt(max(c, vec3(0.0))); }

// Linear up to 0.7, then a soft shoulder towards 1 so bright lit areas keep their shape instead of clipping.
vec3 shoulder(vec3 c)
{
    vec3 over = max(c - 0.7, vec3(0.0));
    return min(c, vec3(0.7)) + 0.3 * over / (over + 0.3);
}

// The engine's triangles wind clockwise seen from outside; OpenGL calls counter-clockwise front.
bool isFrontFace() { return !gl_FrontFacing; }

float outAlpha(float a) { return uOpaque > 0.5 ? 1.0 : clamp(a, 0.0, 1.0); }

#ifdef ENABLE_DISSOLVE
uniform sampler2D _DissolveTex;
uniform float _Amount;
uniform vec4 _DissolveEdgeColor;
uniform float _DissolveEdgeWidth;

// Drops dissolved fragments; returns how much of the glowing edge colour this fragment takes.
float dissolveEdge()
{
    float n = texture(_DissolveTex, vUV0).r;
    float a = _Amount * (1.0 + _DissolveEdgeWidth);
    if (n < a) discard;
    return _Amount > 0.0001 ? 1.0 - smoothstep(a, a + _DissolveEdgeWidth, n) : 0.0;
}
#endif

float hash13(vec3 p)
{
    p = fract(p * 0.1031);
    p += dot(p, p.zyx + 31.32);
    return fract((p.x + p.y) * p.z);
}

float valueNoise(vec3 p)
{
    vec3 i = floor(p);
    vec3 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    float n000 = hash13(i), n100 = hash13(i + vec3(1, 0, 0));
    float n010 = hash13(i + vec3(0, 1, 0)), n110 = hash13(i + vec3(1, 1, 0));
    float n001 = hash13(i + vec3(0, 0, 1)), n101 = hash13(i + vec3(1, 0, 1));
    float n011 = hash13(i + vec3(0, 1, 1)), n111 = hash13(i + vec3(1, 1, 1));
    return mix(mix(mix(n000, n100, f.x), mix(n010, n110, f.x), f.y),
               mix(mix(n001, n101, f.x), mix(n011, n111, f.x), f.y), f.z);
}

float fbm(vec3 p)
{
    return valueNoise(p) * 0.55 + valueNoise(p * 2.03 + 17.1) * 0.3 + valueNoise(p * 4.1 + 31.7) * 0.15;
}
