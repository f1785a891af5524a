using System.Numerics;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>
/// Draws a particle system as camera-facing quads with rlgl, in engine world coordinates under the matrices
/// the renderer has bound: sorted back to front, in the renderer's transparent-pass state, one batch per system.
/// Window only; owns the GPU copies of the soft dot and of custom particle textures.
/// </summary>
internal sealed class ParticleBatchRenderer
{
    private const int DotSize = 64;
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int QuadsPerChunk = 1024;

    private uint dotTexture;
    private readonly Dictionary<Texture2D, (uint id, int version)> textures = new(ReferenceEqualityComparer.Instance);
    private float[] keys = new float[256];
    private int[] order = new int[256];
    private Vector3[] world = new Vector3[256];

    public unsafe void Draw(ParticleSystem system, in WorldDrawContext camera)
    {
        var live = system.Live;
        int n = live.Length;
        if (n == 0) return;
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new float[size];
            order = new int[size];
            world = new Vector3[size];
        }

        var camRot = camera.CameraRotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var camPos = camera.CameraPosition;
        bool local = system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var origin = system.transform.position;
        var rot = system.transform.rotation;
        for (int i = 0; i < n; i++)
        {
            var p = local ? origin + Vector3.Transform(live[i].position, rot) : live[i].position;
            world[i] = p;
            // Farthest first: sort ascending on the negated depth.
            keys[i] = -Vector3.Dot(p - camPos, forward);
            order[i] = i;
        }
        Array.Sort(keys, order, 0, n);

        // The renderer hands over: depth test on, depth writes off in the transparent pass, no culling, and an
        // alpha blend that keeps the frame's own alpha opaque. Additive particles change the colour factors
        // only, and the alpha blend is put back afterwards.
        uint tex = TextureFor(system.texture);
        Rlgl.DrawRenderBatchActive();
        if (system.additive)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }

        for (int start = 0; start < n; start += QuadsPerChunk)
        {
            int end = Math.Min(n, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int k = start; k < end; k++)
            {
                int i = order[k];
                ref readonly var p = ref live[i];
                var c = system.CurrentColor(in p);
                float half = system.CurrentSize(in p) * 0.5f;
                if (half <= 0f || c.a <= 0f) continue;
                Vector3 r = right, u = up;
                if (p.rotation != 0f)
                {
                    float a = p.rotation * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
                    r = right * cos + up * sin;
                    u = up * cos - right * sin;
                }
                r *= half;
                u *= half;
                var w = world[i];
                Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                Vertex(w - r - u, 0f, 0f);
                Vertex(w + r - u, 1f, 0f);
                Vertex(w + r + u, 1f, 1f);
                Vertex(w - r + u, 0f, 1f);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (system.additive)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private unsafe uint TextureFor(Texture2D? custom)
    {
        if (custom == null)
        {
            if (dotTexture == 0)
            {
                var px = SoftDot(DotSize);
                fixed (byte* data = px) dotTexture = Rlgl.LoadTexture(data, DotSize, DotSize, PixelFormat.UncompressedR8G8B8A8, 1);
            }
            return dotTexture;
        }
        if (textures.TryGetValue(custom, out var entry) && entry.version == custom.Version) return entry.id;
        if (entry.id != 0) Rlgl.UnloadTexture(entry.id);
        uint id;
        fixed (byte* data = custom.Pixels) id = Rlgl.LoadTexture(data, custom.width, custom.height, PixelFormat.UncompressedR8G8B8A8, 1);
        textures[custom] = (id, custom.Version);
        return id;
    }

    /// <summary>White with a round alpha that falls off smoothly to the edge.</summary>
    internal static byte[] SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        return px;
    }

    public void Release()
    {
        // After the window has closed the GL context and its textures are gone already.
        if (!Raylib.IsWindowReady())
        {
            dotTexture = 0;
            textures.Clear();
            return;
        }
        if (dotTexture != 0) Rlgl.UnloadTexture(dotTexture);
        dotTexture = 0;
        foreach (var (id, _) in textures.Values) Rlgl.UnloadTexture(id);
        textures.Clear();
    }
}
