using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Draws one mesh many times in a single instanced draw, each copy with its own matrix and tint (cream blobs,
/// flour dots, crumbs). Instance matrices are relative to this object's transform unless
/// <see cref="useWorldSpace"/> is set. Culling uses the box around all instances.
/// </summary>
public sealed class InstancedMeshRenderer : Renderer
{
    private readonly List<Matrix4x4> matrices = new();
    private readonly List<Color> colors = new();
    [NotCloned] private Bounds localBounds;
    [NotCloned] private bool boundsDirty = true;
    [NotCloned] private int version;

    /// <summary>The mesh every instance shows.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>When true, instance matrices are world matrices and the object's transform is ignored.</summary>
    public bool useWorldSpace { get; set; }

    public int Count => matrices.Count;

    /// <summary>Bumped on every change to the instances.</summary>
    public int Version => version;

    public int Add(Vector3 position, Quaternion rotation, Vector3 scale, Color color)
        => Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public int Add(Vector3 position, float scale, Color color)
        => Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), color);

    public int Add(Matrix4x4 matrix, Color color)
    {
        matrices.Add(matrix);
        colors.Add(color);
        Changed();
        return matrices.Count - 1;
    }

    public Matrix4x4 GetMatrix(int index) => matrices[index];
    public Color GetColor(int index) => colors[index];

    public void SetMatrix(int index, Matrix4x4 matrix)
    {
        matrices[index] = matrix;
        Changed();
    }

    public void SetColor(int index, Color color)
    {
        colors[index] = color;
        version++;
    }

    /// <summary>Removes an instance; the last instance takes its index.</summary>
    public void RemoveAtSwapBack(int index)
    {
        int last = matrices.Count - 1;
        matrices[index] = matrices[last];
        colors[index] = colors[last];
        matrices.RemoveAt(last);
        colors.RemoveAt(last);
        Changed();
    }

    public void Clear()
    {
        matrices.Clear();
        colors.Clear();
        Changed();
    }

    internal List<Matrix4x4> Matrices => matrices;
    internal List<Color> Colors => colors;

    internal override Matrix4x4 DrawMatrix => useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;

    internal override Bounds LocalBounds
    {
        get
        {
            if (!boundsDirty) return localBounds;
            boundsDirty = false;
            if (mesh == null || matrices.Count == 0)
            {
                localBounds = default;
                return localBounds;
            }
            var mb = mesh.bounds;
            var b = mb.Transformed(matrices[0]);
            for (int i = 1; i < matrices.Count; i++) b.Encapsulate(mb.Transformed(matrices[i]));
            localBounds = b;
            return localBounds;
        }
    }

    private void Changed()
    {
        version++;
        boundsDirty = true;
    }

    protected internal override void OnCloned(Component original)
    {
        boundsDirty = true;
        version++;
    }
}
