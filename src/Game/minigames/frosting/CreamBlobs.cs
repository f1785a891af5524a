using System.Numerics;
using Kitchenette.Engine;

namespace Frosting;

/// <summary>
/// The piped cream: one instanced renderer per cream material, so thousands of blobs in a few colours cost a
/// few draws. Blobs pop in from small over a few frames.
/// </summary>
public sealed class CreamBlobs : Behaviour
{
    public Mesh? BlobMesh;
    public Vector3 BlobScale = new(0.2f, 0.16f, 0.2f);
    public float PopTime = 0.12f;

    [NotCloned] private readonly Dictionary<Material, InstancedMeshRenderer> byMaterial = new();
    [NotCloned] private readonly List<Pop> pops = new();
    [NotCloned] private int count;

    private struct Pop
    {
        public InstancedMeshRenderer Renderer;
        public int Index;
        public Vector3 At;
        public float Turn, Time;
    }

    public int Count => count;
    public int RendererCount => byMaterial.Count;

    public void Add(Vector3 local, Material material)
    {
        if (BlobMesh == null) return;
        if (!byMaterial.TryGetValue(material, out var r))
        {
            var go = new GameObject("Cream " + material.name);
            go.transform.SetParent(transform, false);
            r = go.AddComponent<InstancedMeshRenderer>();
            r.mesh = BlobMesh;
            r.sharedMaterial = material;
            // Thousands of small blobs: their shadows would cost a second pass and show as noise.
            r.castShadows = false;
            // Nor take them: a shadow lookup per pixel of every blob is most of a software-rasterised frame.
            r.receiveShadows = false;
            byMaterial[material] = r;
        }
        float turn = Rng.Range(0f, MathF.PI * 2f);
        int index = r.Add(Matrix(local, turn, 0.2f), Color.white);
        pops.Add(new Pop { Renderer = r, Index = index, At = local, Turn = turn });
        count++;
    }

    private Matrix4x4 Matrix(Vector3 at, float turn, float s)
        => Matrix4x4.CreateScale(BlobScale * s) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(at);

    protected override void Update()
    {
        if (pops.Count == 0) return;
        float dt = Time.deltaTime;
        for (int i = pops.Count - 1; i >= 0; i--)
        {
            var p = pops[i];
            p.Time += dt;
            float f = Mathf.Clamp01(p.Time / PopTime);
            float s = 0.2f + 0.8f * f * (2f - f);
            p.Renderer.SetMatrix(p.Index, Matrix(p.At, p.Turn, s));
            if (f >= 1f)
            {
                pops[i] = pops[^1];
                pops.RemoveAt(pops.Count - 1);
            }
            else pops[i] = p;
        }
    }
}
