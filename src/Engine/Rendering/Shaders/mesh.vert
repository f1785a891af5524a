// Shared vertex stage of every mesh shader. The object's world matrix arrives as four row attributes: per
// instance for instanced draws, as constant attribute values for single draws. Matrices are row-vector style
// (position * matrix), as the engine writes them.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec2 aTexCoord;
layout(location = 2) in vec3 aNormal;
layout(location = 3) in vec4 aColor;
layout(location = 10) in vec4 iRow0;
layout(location = 11) in vec4 iRow1;
layout(location = 12) in vec4 iRow2;
layout(location = 13) in vec4 iRow3;
layout(location = 14) in vec4 iColor;

uniform mat4 uViewProj;
uniform vec4 _MainTex_ST;
uniform float _Scale;
uniform float _MoveY;

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUV;
out vec2 vUV0;
out vec4 vColor;
out vec3 vObjPos;

void main()
{
    vec3 p = aPosition * _Scale + vec3(0.0, _MoveY, 0.0);
    vec3 world = p.x * iRow0.xyz + p.y * iRow1.xyz + p.z * iRow2.xyz + iRow3.xyz;
    // Inverse-transpose of a scale-then-rotate matrix: each row divided by its squared length.
    vec3 n = aNormal.x * iRow0.xyz / max(dot(iRow0.xyz, iRow0.xyz), 1e-12)
           + aNormal.y * iRow1.xyz / max(dot(iRow1.xyz, iRow1.xyz), 1e-12)
           + aNormal.z * iRow2.xyz / max(dot(iRow2.xyz, iRow2.xyz), 1e-12);
    vWorldPos = world;
    vNormal = n;
    vUV0 = aTexCoord;
    vUV = aTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vColor = aColor * iColor;
    vObjPos = aPosition;
    gl_Position = vec4(world, 1.0) * uViewProj;
}
