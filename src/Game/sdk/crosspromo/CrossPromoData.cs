using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

namespace Kovalto;

/// <summary>A campaign in memory: its description, its decoded sprite sheet (or none) and the sheet's grid.</summary>
public sealed class CrossPromoData
{
    public const int DEFAULT_CELL_SIZE = 256;

    public CrossPromoResponse? response;
    public Texture2D? texture;
    public int cellSize = DEFAULT_CELL_SIZE;
    /// <summary>Width and height of the image in pixels.</summary>
    public Vector2 textureSize;
    /// <summary>Columns and rows of the sheet: the image size over the cell size (not rounded).</summary>
    public Vector2 gridSize;

    /// <summary>Reads the image size and the cell size of the campaign into the grid; needs a texture and a response.</summary>
    public void UpdateImageInfo()
    {
        if (texture == null || response == null) return;
        textureSize = new Vector2(texture.width, texture.height);
        var resolution = response.resolution ?? "";
        if (resolution.Length > 0)
        {
            int x = resolution.IndexOf('x');
            var width = x >= 0 ? resolution[..x] : resolution;
            if (int.TryParse(width, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cell) && cell > 0) cellSize = cell;
        }
        gridSize = new Vector2(textureSize.X / cellSize, textureSize.Y / cellSize);
    }
}
