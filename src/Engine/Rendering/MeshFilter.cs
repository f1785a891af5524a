namespace Kitchenette.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="sharedMesh"/> is the mesh as
/// assigned; the first read of <see cref="mesh"/> gives this filter its own copy to change freely.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? assigned;
    [NotCloned] private bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => assigned;
        set
        {
            assigned = value;
            ownsMesh = false;
        }
    }

    /// <summary>This filter's own copy of the mesh (made on first read); assigning sets it as this filter's own.</summary>
    public Mesh? mesh
    {
        get
        {
            if (assigned != null && !ownsMesh)
            {
                var name = assigned.name;
                assigned = assigned.Copy();
                assigned.name = name + " (Instance)";
                ownsMesh = true;
            }
            return assigned;
        }
        set
        {
            assigned = value;
            ownsMesh = value != null;
        }
    }
}
