/*
 * Parses the sfnt container of TrueType and OpenType fonts into the few tables needed to measure
 * text. Parse finds the face's offset, and the private constructor then reads the table directory,
 * metrics, character map and names in one pass. The readers U16, S16 and U32 work only during that
 * pass, because the constructor drops its reference to the file at the end. Afterwards Font maps a
 * code point to a glyph with GlyphIndex and takes its width from AdvanceWidth. ToStandaloneFile
 * reuses the kept table offsets, so it must be given the bytes of the same file. ReadFaceNames is
 * a separate static path that reads names from disk without building an instance.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kitchenette.Engine;

/// <summary>
/// The parts of a TrueType or OpenType font (single file or one face of a collection) that layout needs:
/// em size, vertical metrics, advance widths, the character map and the names. Pure CPU, so text measures
/// the same with and without a window. It keeps only what layout reads (the widths and the character map), not
/// the file: the rasteriser gets the file's bytes again when it needs them (<see cref="ToStandaloneFile"/>).
/// </summary>
internal sealed class TrueTypeFile
{
    // The file while it is parsed; afterwards null.
    private byte[]? data;
    /// <summary>
    /// Byte offset of this face's header: 0 for a plain font file, or the entry in the collection's
    /// offset list.
    /// </summary>
    private readonly int faceOffset;
    private readonly bool isCollection;
    /// <summary>
    /// Keyed by the four-character tag packed into a uint. Offsets count from the start of the
    /// whole file, in a collection too, and are kept after parsing for ToStandaloneFile.
    /// </summary>
    private readonly Dictionary<uint, (int offset, int length)> tables = new();
    /// <summary>
    /// One width per hmtx metric record, which can be fewer than the glyphs; see AdvanceWidth.
    /// </summary>
    private readonly ushort[] advances = [];

    // Character map, either format 4 segments or format 12 groups.
    private ushort[] segEnd = [], segStart = [], segRangeOffset = [];
    /// <summary>
    /// Added to a code point or glyph number modulo 65536, so a negative value here stands for a
    /// large unsigned one.
    /// </summary>
    private short[] segDelta = [];
    // The range offsets followed by the glyph index array, as format 4 addresses them.
    private ushort[] segRangeWords = [];
    /// <summary>
    /// Parallel arrays: code points groupStart[k] to groupEnd[k] map to consecutive glyphs from
    /// groupGlyph[k]. They stay empty when the font is read through format 4.
    /// </summary>
    private uint[] groupStart = [], groupEnd = [], groupGlyph = [];

    /// <summary>
    /// The order matters: the data field must be set before U16, S16 or U32 runs, and the directory
    /// must be read before Table can find anything. A missing head, hhea, hmtx or cmap table
    /// throws, while maxp and name are optional.
    /// </summary>
    private TrueTypeFile(byte[] data, int faceOffset)
    {
        this.data = data;
        this.faceOffset = faceOffset;
        isCollection = faceOffset != 0 || IsCollectionData(data);
        ReadTableDirectory(data, faceOffset, tables);

        var head = Table("head");
        UnitsPerEm = U16(head.offset + 18);
        // Font divides by this value to get its em scale, so zero would make sizes infinite.
        if (UnitsPerEm == 0) throw new InvalidDataException("Font has no em size.");
        var hhea = Table("hhea");
        Ascender = S16(hhea.offset + 4);
        Descender = S16(hhea.offset + 6);
        LineGap = S16(hhea.offset + 8);
        int numberOfHMetrics = U16(hhea.offset + 34);
        int hmtxOffset = Table("hmtx").offset;
        advances = new ushort[numberOfHMetrics];
        // Each hmtx record is four bytes, an advance and a left side bearing; only the advance is
        // read.
        for (int i = 0; i < numberOfHMetrics; i++) advances[i] = (ushort)U16(hmtxOffset + 4 * i);
        if (tables.TryGetValue(Tag("maxp"), out var maxp)) GlyphCount = U16(maxp.offset + 4);
        ReadCharacterMap(Table("cmap").offset);
        // Without a name table the three names stay empty, and Font then uses its own name as the
        // family name.
        if (tables.TryGetValue(Tag("name"), out var name))
        {
            var names = ReadNames(data, name.offset, name.length);
            FamilyName = names.family;
            StyleName = names.style;
            FullName = names.full;
        }
        // Lets the file's bytes be collected if nobody else holds them. From here on U16, S16 and
        // U32 must not be called.
        this.data = null;
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>
    /// Stays 0 when the font has no maxp table.
    /// </summary>
    public int GlyphCount { get; }
    public string FamilyName { get; } = "";
    public string StyleName { get; } = "";
    public string FullName { get; } = "";
    public bool IsCollection => isCollection;

    /// <summary>
    /// Asks for 12 bytes, not 4, so that callers can read the face count at offset 8 straight after
    /// a true result.
    /// </summary>
    public static bool IsCollectionData(byte[] bytes) => bytes.Length >= 12 && bytes[0] == 't' && bytes[1] == 't' && bytes[2] == 'c' && bytes[3] == 'f';

    /// <summary>Number of faces in the file (1 for a plain font file, 0 when it is no font).</summary>
    public static int FaceCount(byte[] bytes)
    {
        if (IsCollectionData(bytes)) return (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        return bytes.Length >= 12 && IsSfntVersion(BinaryPrimitives.ReadUInt32BigEndian(bytes)) ? 1 : 0;
    }

    /// <summary>
    /// FaceOffset checks the signature and face index first. Out-of-range reads in the constructor
    /// are then rethrown as InvalidDataException, the type Font.Load catches to log an error and
    /// return null.
    /// </summary>
    public static TrueTypeFile Parse(byte[] bytes, int faceIndex = 0)
    {
        int offset = FaceOffset(bytes, faceIndex);
        try
        {
            return new TrueTypeFile(bytes, offset);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException("Font tables are damaged or missing: " + e.Message, e);
        }
    }

    private static int FaceOffset(byte[] bytes, int faceIndex)
    {
        if (IsCollectionData(bytes))
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= n) throw new InvalidDataException($"Font collection has no face {faceIndex}.");
            // The list of 32-bit face offsets starts at byte 12, so face 2 has its entry at byte
            // 20.
            return (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * faceIndex));
        }
        if (bytes.Length < 12 || !IsSfntVersion(BinaryPrimitives.ReadUInt32BigEndian(bytes))) throw new InvalidDataException("Not a TrueType or OpenType font.");
        if (faceIndex != 0) throw new InvalidDataException($"Font file has no face {faceIndex}.");
        return 0;
    }

    /// <summary>
    /// The accepted signatures are version 1.0 for TrueType outlines, OTTO for CFF outlines and
    /// Apple's true.
    /// </summary>
    private static bool IsSfntVersion(uint v) => v == 0x00010000 || v == Tag("OTTO") || v == Tag("true");

    /// <summary>Glyph index of a code point; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        // Binary search, which needs the groups sorted and free of overlaps. With a group starting
        // at 0x41 and glyph 10, code point 0x43 gives 10 + 2 = 12.
        if (groupStart.Length > 0)
        {
            uint cp = (uint)codepoint;
            int lo = 0, hi = groupStart.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (cp < groupStart[mid]) hi = mid - 1;
                else if (cp > groupEnd[mid]) lo = mid + 1;
                else return (int)(groupGlyph[mid] + (cp - groupStart[mid]));
            }
            return 0;
        }
        // Format 4 holds 16-bit code points only, so anything above 0xFFFF is missing.
        if (segEnd.Length == 0 || codepoint > 0xFFFF) return 0;
        {
            // Finds the first segment whose end is not below the code point. If there is none, lo
            // stops at the last segment and the range check below returns 0.
            int lo = 0, hi = segEnd.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (segEnd[mid] < codepoint) lo = mid + 1;
                else hi = mid;
            }
            int i = lo;
            if (codepoint < segStart[i] || codepoint > segEnd[i]) return 0;
            // With no range offset the glyph is code point plus delta: 65 with delta -29 gives 36.
            // The mask keeps the sum within 16 bits when it wraps.
            if (segRangeOffset[i] == 0) return (codepoint + segDelta[i]) & 0xFFFF;
            // The range offset counts bytes from its own slot, hence the division by 2 and the
            // added i. With three segments, i = 1 and offset 4, the first character is at word 1 +
            // 2 + 0 = 3, just after the three offsets.
            int word = i + segRangeOffset[i] / 2 + (codepoint - segStart[i]);
            if (word >= segRangeWords.Length) return 0;
            int g = segRangeWords[word];
            // A stored 0 means the glyph is missing, so the delta must not turn it into a real
            // glyph.
            return g == 0 ? 0 : (g + segDelta[i]) & 0xFFFF;
        }
    }

    /// <summary>
    /// Font.HasCharacter relies on this to decide whether a character goes to a fallback font.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // A font without metric records gets half an em for every glyph, such as 500 units of
        // 1000.
        if (advances.Length == 0) return UnitsPerEm / 2;
        // Glyphs past the last record share its advance, as the format prescribes; monospaced
        // fonts use this to store few records.
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>
    /// The face as a standalone font file, from the bytes of the file it was parsed from: the file itself, or for a
    /// collection a new file with only this face's tables.
    /// </summary>
    public byte[] ToStandaloneFile(byte[] data)
    {
        // A plain file is returned as the same array, not a copy.
        if (!isCollection) return data;
        // The sfnt directory must be in ascending tag order, because readers may search it by
        // halving.
        var entries = tables.OrderBy(t => t.Key).ToArray();
        int numTables = entries.Length;
        int headerSize = 12 + 16 * numTables;
        int total = headerSize;
        // Tables start on four-byte boundaries, so each length is rounded up: 5 becomes 8, and 8
        // stays 8.
        foreach (var e in entries) total += (e.Value.length + 3) & ~3;
        var outBytes = new byte[total];
        var span = outBytes.AsSpan();
        // Keeps the face's own signature, which tells the reader which kind of outlines to expect.
        // If data is too short for an offset, AsSpan throws an ArgumentOutOfRangeException, which
        // Font.RasterFile handles as an ArgumentException.
        BinaryPrimitives.WriteUInt32BigEndian(span, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(faceOffset)));
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)numTables);
        int pow = 1, log = 0;
        // Finds the largest power of two not above the table count, for the directory's search
        // fields. Ten tables give pow 8 and log 3, so the fields written are 128, 3 and 160 - 128
        // = 32.
        while (pow * 2 <= numTables) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(numTables * 16 - pow * 16));
        int pos = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var (tag, (off, len)) = (entries[i].Key, entries[i].Value);
            var rec = span.Slice(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(data.AsSpan(off, len)));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)pos);
            // The record holds the true length without padding; the padding bytes are already zero
            // in the new array.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)len);
            data.AsSpan(off, len).CopyTo(span[pos..]);
            pos += (len + 3) & ~3;
        }
        return outBytes;
    }

    /// <summary>
    /// Sums the table as big-endian 32-bit words, modulo 2^32. A short tail is filled with zero
    /// bytes on the right, so a single last byte 0x12 counts as 0x12000000.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= bytes.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]);
        if (i < bytes.Length)
        {
            uint last = 0;
            for (int k = 0; k < 4; k++) last = (last << 8) | (i + k < bytes.Length ? bytes[i + k] : 0u);
            sum += last;
        }
        return sum;
    }

    /// <summary>Family and style names of every face in a font file, reading only the headers and name tables.</summary>
    public static List<(int face, string family, string style)> ReadFaceNames(string path)
    {
        var result = new List<(int, string, string)>();
        using var fs = File.OpenRead(path);
        var head = new byte[12];
        if (fs.Read(head, 0, 12) != 12) return result;
        var offsets = new List<int>();
        if (IsCollectionData(head))
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
            // Bounds the work a bad header can cause, and catches counts that became negative in
            // the cast to int.
            if (n <= 0 || n > 256) return result;
            var offs = ReadAt(fs, 12, 4 * n);
            for (int i = 0; i < n; i++) offsets.Add((int)BinaryPrimitives.ReadUInt32BigEndian(offs.AsSpan(4 * i)));
        }
        else if (IsSfntVersion(BinaryPrimitives.ReadUInt32BigEndian(head))) offsets.Add(0);
        for (int face = 0; face < offsets.Count; face++)
        {
            var dir = ReadAt(fs, offsets[face], 12);
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(dir.AsSpan(4));
            var recs = ReadAt(fs, offsets[face] + 12, 16 * numTables);
            for (int i = 0; i < numTables; i++)
            {
                if (BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(16 * i)) != Tag("name")) continue;
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(16 * i + 8));
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(16 * i + 12));
                var nameTable = ReadAt(fs, off, len);
                // The buffer holds the name table alone, so the table starts at 0 here, unlike in
                // the constructor.
                var names = ReadNames(nameTable, 0, len);
                result.Add((face, names.family, names.style));
            }
        }
        return result;
    }

    private static byte[] ReadAt(FileStream fs, long offset, int count)
    {
        // The offset is a long, so adding count cannot overflow. Header values too large for an
        // int arrive here as negative numbers and are refused.
        if (count < 0 || offset < 0 || offset + count > fs.Length) throw new InvalidDataException("Font header points outside the file.");
        var buf = new byte[count];
        fs.Position = offset;
        fs.ReadExactly(buf, 0, count);
        return buf;
    }

    /// <summary>
    /// Directory records are 16 bytes: tag, checksum, offset and length; the checksum is not
    /// verified. If a tag occurs twice, the later record wins.
    /// </summary>
    private static void ReadTableDirectory(byte[] bytes, int offset, Dictionary<uint, (int, int)> into)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(offset + 4));
        for (int i = 0; i < numTables; i++)
        {
            int rec = offset + 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(rec));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(rec + 8));
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(rec + 12));
            // The sum is taken as a long because two large ints would wrap: 2,000,000,000 twice
            // gives a negative int, which would pass the test.
            if (off < 0 || len < 0 || (long)off + len > bytes.Length) throw new InvalidDataException("Font table lies outside the file.");
            into[tag] = (off, len);
        }
    }

    /// <summary>
    /// Picks one Unicode subtable and fills either the group arrays or the segment arrays, never
    /// both. Format 12 is preferred because it also reaches characters above 0xFFFF; among
    /// subtables of the same format the first one wins.
    /// </summary>
    private void ReadCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the 16-bit range
            // and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0)
        {
            int n = (int)U32(best12 + 12);
            groupStart = new uint[n];
            groupEnd = new uint[n];
            groupGlyph = new uint[n];
            for (int g = 0; g < n; g++)
            {
                // Groups follow a 16-byte header, each with three 32-bit values: first code point,
                // last code point and first glyph.
                int p = best12 + 16 + 12 * g;
                groupStart[g] = U32(p);
                groupEnd[g] = U32(p + 4);
                groupGlyph[g] = U32(p + 8);
            }
        }
        else if (best4 >= 0)
        {
            int segX2 = U16(best4 + 6);
            int n = segX2 / 2;
            segEnd = new ushort[n];
            segStart = new ushort[n];
            segDelta = new short[n];
            segRangeOffset = new ushort[n];
            int endPos = best4 + 14;
            // The extra 2 skips a padding word after the end codes. With four segments segX2 is 8,
            // so the arrays start at 14, 24, 32 and 40 bytes into the subtable.
            int startPos = endPos + segX2 + 2;
            int deltaPos = startPos + segX2;
            int rangePos = deltaPos + segX2;
            for (int s = 0; s < n; s++)
            {
                segEnd[s] = (ushort)U16(endPos + 2 * s);
                segStart[s] = (ushort)U16(startPos + 2 * s);
                segDelta[s] = (short)U16(deltaPos + 2 * s);
                segRangeOffset[s] = (ushort)U16(rangePos + 2 * s);
            }
            // Keep the words the segments can address (the subtable's length field is too narrow for large fonts).
            int words = n;
            // Finds the highest word that GlyphIndex can compute. For two segments, where segment
            // 0 has offset 4 and covers 0x41 to 0x43, that is word 0 + 2 + 2 = 4, so five words
            // are kept.
            for (int s = 0; s < n; s++)
                if (segRangeOffset[s] != 0 && segEnd[s] >= segStart[s])
                    words = Math.Max(words, s + segRangeOffset[s] / 2 + segEnd[s] - segStart[s] + 1);
            // Stops at the end of the file; GlyphIndex returns 0 for a word beyond the kept ones.
            words = Math.Min(words, (data!.Length - rangePos) / 2);
            segRangeWords = new ushort[words];
            for (int w = 0; w < segRangeWords.Length; w++) segRangeWords[w] = (ushort)U16(rangePos + 2 * w);
        }
        else throw new InvalidDataException("Font has no Unicode character map.");
    }

    /// <summary>
    /// Chooses the best record for each name by rank, and a later record replaces an earlier one
    /// only with a higher rank. The table offset is where the name table starts in bytes, and
    /// string positions are relative to it.
    /// </summary>
    private static (string family, string style, string full) ReadNames(byte[] bytes, int table, int length)
    {
        if (length < 6) return ("", "", "");
        var span = bytes.AsSpan(table, length);
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[2..]);
        int strings = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        string? family = null, style = null, full = null, typoFamily = null, typoStyle = null;
        int familyRank = -1, styleRank = -1, fullRank = -1, tfRank = -1, tsRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 6 + 12 * i;
            if (rec + 12 > span.Length) break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
            int language = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 4)..]);
            int nameId = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 6)..]);
            int len = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 8)..]);
            int off = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 10)..]);
            if (nameId is not (1 or 2 or 4 or 16 or 17)) continue;
            // Skips a record whose text would run past the table, so the remaining names can still
            // be read.
            if (strings + off + len > span.Length) continue;
            var raw = span.Slice(strings + off, len);
            string s;
            int rank;
            if (platform == 3 || platform == 0)
            {
                s = Encoding.BigEndianUnicode.GetString(raw);
                // US English on Windows ranks 3, other Windows or Unicode records 2, Macintosh
                // English 1 and other Macintosh languages 0.
                rank = platform == 3 && language == 0x409 ? 3 : 2;
            }
            else if (platform == 1)
            {
                s = Encoding.Latin1.GetString(raw);
                rank = language == 0 ? 1 : 0;
            }
            else continue;
            switch (nameId)
            {
                case 1 when rank > familyRank: family = s; familyRank = rank; break;
                case 2 when rank > styleRank: style = s; styleRank = rank; break;
                case 4 when rank > fullRank: full = s; fullRank = rank; break;
                case 16 when rank > tfRank: typoFamily = s; tfRank = rank; break;
                case 17 when rank > tsRank: typoStyle = s; tsRank = rank; break;
            }
        }
        // The typographic names (16 and 17) come first because names 1 and 2 may split a large
        // family into groups of up to four styles.
        return (typoFamily ?? family ?? "", typoStyle ?? style ?? "", full ?? "");
    }

    private (int offset, int length) Table(string tag)
        => tables.TryGetValue(Tag(tag), out var t) ? t : throw new InvalidDataException($"Font has no '{tag}' table.");

    /// <summary>
    /// Packs the characters in big-endian order, so "head" becomes 0x68656164 and compares equal to
    /// a tag read from the file.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private int U16(int pos) => BinaryPrimitives.ReadUInt16BigEndian(data!.AsSpan(pos, 2));
    private int S16(int pos) => BinaryPrimitives.ReadInt16BigEndian(data!.AsSpan(pos, 2));
    private uint U32(int pos) => BinaryPrimitives.ReadUInt32BigEndian(data!.AsSpan(pos, 4));
}
