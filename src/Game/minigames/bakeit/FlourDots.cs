using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace BakeIt;

/// <summary>
/// The dough dots of a pan, all drawn in one instanced draw with the flour material (whose "_Scale", "_MoveY"
/// and "_Color" puff and brown them as one). Dots that spread out in rings slide into place.
/// </summary>
public sealed class FlourDots : Behaviour
{
    /// <summary>The dot's size: width, height, width.</summary>
    public Vector3 DotScale = new(0.17f, 0.3f, 0.17f);

    [NotCloned] private InstancedMeshRenderer? instances;
    [NotCloned] private readonly List<Slide> slides = new();

    private struct Slide
    {
        public int Index;
        public Vector3 From, To;
        public float Time, Duration;
        public float Scale;
    }

    public int Count => instances?.Count ?? 0;
    public int SlidingCount => slides.Count;
    public InstancedMeshRenderer? Instances => instances;

    public void Setup(Mesh mesh, Material material)
    {
        instances = gameObject.GetComponent<InstancedMeshRenderer>() ?? gameObject.AddComponent<InstancedMeshRenderer>();
        instances.mesh = mesh;
        instances.sharedMaterial = material;
        // Hundreds of tiny dots under a software rasteriser: a shadow lookup on each pixel of each dot costs more
        // than the whole rest of the frame, and a shadow falling across dough specks reads as noise anyway.
        instances.receiveShadows = false;
    }

    /// <summary>How far a dot may sit off its grid point, as a share of its width.</summary>
    public float Scatter = 0.18f;

    /// <summary>A dot at a local position; returns its index, or -1 when there is nothing to draw it with.</summary>
    public int Add(Vector3 local) => Add(local, Offset());

    /// <summary>A dot that slides from one local position to another over a time, linearly.</summary>
    public int AddSliding(Vector3 from, Vector3 to, float duration)
    {
        var offset = Offset();
        int index = Add(from, offset);
        if (index < 0) return index;
        if (duration <= 0f) return index;
        slides.Add(new Slide { Index = index, From = from + offset, To = to + offset, Duration = duration, Scale = ScaleOf(index) });
        return index;
    }

    private int Add(Vector3 local, Vector3 offset)
    {
        if (instances == null) return -1;
        // A touch of variety in place, size and shade, so the dough does not read as a grid.
        float size = 0.9f + 0.2f * Rng.Value;
        float shade = 0.88f + 0.12f * Rng.Value;
        return instances.Add(Matrix(local + offset, size), new Color(shade, shade, shade, 1f));
    }

    private Vector3 Offset()
    {
        var r = Rng.InsideUnitCircle * Scatter * DotScale.X;
        return new Vector3(r.X, 0f, r.Y);
    }

    public Vector3 PositionAt(int index) => instances!.GetMatrix(index).Translation;

    private float ScaleOf(int index) => instances!.GetMatrix(index).M11 / DotScale.X;

    private Matrix4x4 Matrix(Vector3 at, float s)
        => Matrix4x4.CreateScale(DotScale * s) * Matrix4x4.CreateTranslation(at);

    protected override void Update()
    {
        if (slides.Count == 0 || instances == null) return;
        float dt = Time.deltaTime;
        for (int i = slides.Count - 1; i >= 0; i--)
        {
            var s = slides[i];
            s.Time += dt;
            float f = Mathf.Clamp01(s.Time / s.Duration);
            instances.SetMatrix(s.Index, Matrix(Vector3.Lerp(s.From, s.To, f), s.Scale));
            if (f >= 1f)
            {
                slides[i] = slides[^1];
                slides.RemoveAt(slides.Count - 1);
            }
            else slides[i] = s;
        }
    }
}
