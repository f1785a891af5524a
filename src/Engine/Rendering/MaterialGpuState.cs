namespace Kitchenette.Engine;

/// <summary>What the renderer derived from a material: its compiled variant and draw state.</summary>
internal sealed class MaterialGpuState
{
    public GpuRenderer Owner = null!;
    public string Shader = "";
    public ShaderDefinition Definition = null!;
    /// <summary>The variant with the shadow lookup (for shaders that have one), which also stands for the material's validity.</summary>
    public ShaderProgram? Program;
    /// <summary>The variant without the shadow lookup, compiled when first drawn.</summary>
    public ShaderProgram? Unshadowed;
    public int Keywords;
    public int Cull;
    public bool CutAway;
    public bool Dissolve;
}
