// Depth only: shadow casters without cut-away or dissolve need no fragment work.
out vec4 fragColor;

void main()
{
    fragColor = vec4(1.0);
}
