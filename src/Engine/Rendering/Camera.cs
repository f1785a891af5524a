using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Draws the layers of its <see cref="cullingMask"/> as seen from its transform (looking along +z), into the
/// frame or into a <see cref="targetTexture"/>. Screen points are pixels with the origin at the bottom-left of
/// the frame (or of the target texture); viewport points run 0..1 over the camera's <see cref="rect"/>. The z of
/// a screen or viewport point is the distance in front of the camera along its forward axis. Every conversion
/// is plain math and works without a window.
/// </summary>
public sealed class Camera : Behaviour, ICanvasCamera
{
    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float orthoSize = 5f;
    private float aspectOverride = -1f;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 0.01f, 179f);
    }

    public float nearClipPlane
    {
        get => near;
        set => near = MathF.Max(1e-4f, value);
    }

    public float farClipPlane
    {
        get => far;
        set => far = MathF.Max(near + 1e-3f, value);
    }

    public bool orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set => orthoSize = MathF.Max(1e-4f, value);
    }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.94f, 0.90f, 0.86f, 1f);

    /// <summary>Draw order among cameras with the same target: lower first.</summary>
    public float depth { get; set; }

    /// <summary>Layers drawn: bit n set draws objects whose <see cref="GameObject.layer"/> is n.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into this texture before the frame instead of into the frame.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Normalised part of the target the camera draws into (x, y from the bottom-left, width, height).</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Smooths jagged edges (FXAA) for cameras that clear colour and draw into the frame.</summary>
    public bool antiAliasing { get; set; } = true;

    /// <summary>Whether the key light's shadows are drawn in this camera's view.</summary>
    public bool renderShadows { get; set; } = true;

    /// <summary>Width over height: from the target (or the screen) unless set explicitly.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>The part of the target drawn into, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Screen.width;
            float h = targetTexture?.height ?? Screen.height;
            var r = rect;
            float x0 = Mathf.Clamp01(r.x) * w, y0 = Mathf.Clamp01(r.y) * h;
            float x1 = Mathf.Clamp01(r.xMax) * w, y1 = Mathf.Clamp01(r.yMax) * h;
            return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>World to view (left-handed, camera looking along +z); the transform's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix => CameraMath.View(transform.position, transform.rotation);

    public Matrix4x4 cameraToWorldMatrix
        => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>View to OpenGL clip space (depth near..far maps to -1..1).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float a = aspect;
            if (!orthographic) return CameraMath.Perspective(fov, a, near, far);
            return CameraMath.Orthographic(-orthoSize * a, orthoSize * a, -orthoSize, orthoSize, near, far);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float a = aspect;
        if (orthographic)
            return new Vector3(v.X / (orthoSize * a) * 0.5f + 0.5f, v.Y / orthoSize * 0.5f + 0.5f, v.Z);
        float t = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        // Points on the camera plane have no projection; keep the result finite.
        float z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
        return new Vector3(v.X / (z * t * a) * 0.5f + 0.5f, v.Y / (z * t) * 0.5f + 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, d = viewport.Z;
        float a = aspect;
        Vector3 v;
        if (orthographic) v = new Vector3(nx * orthoSize * a, ny * orthoSize, d);
        else
        {
            float t = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
            v = new Vector3(nx * d * t * a, ny * d * t, d);
        }
        return Vector3.Transform(v, cameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0f ? (screen.X - r.x) / r.width : 0f,
            r.height > 0f ? (screen.Y - r.y) / r.height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (x, y in 0..1).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        if (orthographic) return new Ray(origin, transform.forward);
        return new Ray(origin, origin - transform.position);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    void ICanvasCamera.ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var ray = ScreenPointToRay(screenPoint);
        origin = ray.origin;
        direction = ray.direction;
    }

    /// <summary>Whether the camera draws objects of a layer.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? main => EngineContext.Current.GetSystem<RenderSystem>().MainCamera;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static Camera[] allCameras => EngineContext.Current.GetSystem<RenderSystem>().CamerasSnapshot();

    public static int allCamerasCount => EngineContext.Current.GetSystem<RenderSystem>().CameraCount;

    protected override void OnEnable() => EngineContext.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => EngineContext.Current.GetSystem<RenderSystem>().Unregister(this);
}
