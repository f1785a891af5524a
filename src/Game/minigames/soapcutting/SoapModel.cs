using Kitchenette.Engine;

namespace SoapCutting;

/// <summary>
/// The soap bar as rows from the bottom (index 0) up: the blocks of each row, the row's uncut shape, and how many
/// of its blocks must be cut to finish it.
/// </summary>
public class SoapModel : Behaviour
{
    public List<RowBlock> Rows = new();
    public List<GameObject?> LayerRaw = new();
    public List<int> PassCount = new();
}
