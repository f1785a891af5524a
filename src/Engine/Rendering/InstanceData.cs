using System.Numerics;
using System.Runtime.InteropServices;

namespace Kitchenette.Engine;

/// <summary>One instance of an instanced draw, as the vertex stage reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 World;
    public Vector4 Tint;
}
