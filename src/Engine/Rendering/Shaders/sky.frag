in vec2 vNdc;
out vec4 fragColor;

uniform mat4 uInvViewProj;
uniform vec3 uSkyTop;
uniform vec3 uSkyHorizon;
uniform vec3 uSkyBottom;

void main()
{
    vec4 a = vec4(vNdc, -1.0, 1.0) * uInvViewProj;
    vec4 b = vec4(vNdc, 1.0, 1.0) * uInvViewProj;
    vec3 d = normalize(b.xyz / b.w - a.xyz / a.w);
    vec3 c = d.y >= 0.0
        ? mix(uSkyHorizon, uSkyTop, pow(clamp(d.y, 0.0, 1.0), 0.6))
        : mix(uSkyHorizon, uSkyBottom, pow(clamp(-d.y, 0.0, 1.0), 0.45));
    float dither = (fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5) / 255.0;
    fragColor = vec4(c + dither, 1.0);
}
