namespace Kitchenette.Engine;

/// <summary>What the renderer derived from a material: its compiled variant and draw state.</summary>
internal sealed class MaterialGpuState
{
    public GpuRenderer Owner = null!;
    public string Shader = "";
    public ShaderDefinition Definition = null!;
    public ShaderProgram? Program;
    public int Cull;
    public bool CutAway;
    public bool Dissolve;
}
