namespace Kitchenette.Engine;

/// <summary>
/// Which characters a glyph atlas of one font at one pixel size is rasterised with. Small sizes take every character
/// the font was asked for: their atlases are small and most text is set at them. From <see cref="OwnSetFrom"/>
/// pixels up an atlas takes only the characters drawn at its size (titles, counters, a banner or two); an atlas
/// of a font's hundreds of requested characters at 100 pixels would be a few megabytes of texture of which a few
/// dozen glyphs are ever shown.
/// </summary>
internal sealed class AtlasCharacters
{
    public const int OwnSetFrom = 40;

    private readonly HashSet<int> drawn = new();

    public AtlasCharacters(int pixelSize) => OwnSet = pixelSize >= OwnSetFrom;

    /// <summary>True when the atlas holds only the characters drawn at its size.</summary>
    public bool OwnSet { get; }

    /// <summary>Notes a character drawn with the atlas; true when it is new to an own-set atlas (which must then be built again).</summary>
    public bool Draw(Font face, int codepoint)
    {
        if (!OwnSet || Font.IsLayoutOnly(codepoint) || !(codepoint == ' ' || face.HasCharacter(codepoint))) return false;
        return drawn.Add(codepoint);
    }

    /// <summary>The characters to rasterise, sorted.</summary>
    public int[] For(Font face)
    {
        var list = new List<int>(OwnSet ? drawn.Count : face.RequestedCodepoints.Count);
        if (OwnSet) list.AddRange(drawn);
        else
            foreach (var cp in face.RequestedCodepoints)
                if (cp == ' ' || face.HasCharacter(cp)) list.Add(cp);
        list.Sort();
        return list.ToArray();
    }
}
