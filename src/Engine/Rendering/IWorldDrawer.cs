using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A system that draws into each camera's 3D pass (particles, instanced dots, debug shapes). The renderer
/// calls it with the camera's matrices already bound, after opaque meshes and before transparent ones
/// when <see cref="Transparent"/> is false, after transparent meshes otherwise. Raylib's projection and
/// model-view hold the camera's matrices, so vertices sent through Raylib or rlgl are world positions;
/// depth testing is on (depth writes only for opaque drawers), face culling off, blending on.
/// <see cref="RenderSystem.DrawMesh"/> draws engine meshes with engine materials from here.
/// </summary>
public interface IWorldDrawer : IEngineSystem
{
    bool Transparent => true;
    void DrawWorld(in WorldDrawContext context);
}

/// <summary>What a world drawer knows of the camera it draws for.</summary>
public readonly struct WorldDrawContext
{
    public WorldDrawContext(Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, Quaternion cameraRotation, int cullingMask)
    {
        View = view;
        Projection = projection;
        CameraPosition = cameraPosition;
        CameraRotation = cameraRotation;
        CullingMask = cullingMask;
    }

    /// <summary>World to view, in the engine's (left-handed) world coordinates.</summary>
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Vector3 CameraPosition { get; }
    public Quaternion CameraRotation { get; }
    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; }
}
