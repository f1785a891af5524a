namespace SoapCutting;

/// <summary>The blocks of one row of the soap bar.</summary>
public sealed class RowBlock
{
    public List<Block?> Blocks = new();
}
