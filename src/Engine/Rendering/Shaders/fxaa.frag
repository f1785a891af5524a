// Fast approximate anti-aliasing: blends along edges found from luma contrast; flat areas pass through.
in vec2 vNdc;
out vec4 fragColor;

uniform sampler2D uScene;
uniform vec4 uTexel;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = vNdc * 0.5 + 0.5;
    vec2 t = uTexel.xy;
    // The neighbourhood sits on whole texels: plain fetches, no filtering.
    ivec2 size = textureSize(uScene, 0);
    ivec2 p = ivec2(uv * vec2(size));
    ivec2 lo = max(p - 1, ivec2(0)), hi = min(p + 1, size - 1);
    vec3 m = texelFetch(uScene, p, 0).rgb;
    float lM = luma(m);
    float lNW = luma(texelFetch(uScene, ivec2(lo.x, lo.y), 0).rgb);
    float lNE = luma(texelFetch(uScene, ivec2(hi.x, lo.y), 0).rgb);
    float lSW = luma(texelFetch(uScene, ivec2(lo.x, hi.y), 0).rgb);
    float lSE = luma(texelFetch(uScene, ivec2(hi.x, hi.y), 0).rgb);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.04, lMax * 0.125))
    {
        fragColor = vec4(m, 1.0);
        return;
    }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * t;
    vec3 a = 0.5 * (texture(uScene, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(uScene, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(uScene, uv - dir * 0.5).rgb + texture(uScene, uv + dir * 0.5).rgb);
    float lB = luma(b);
    fragColor = vec4(lB < lMin || lB > lMax ? a : b, 1.0);
}
