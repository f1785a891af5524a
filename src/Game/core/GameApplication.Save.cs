/*
 * Keeps progress in memory and copies it to and from one small binary file. LoadData clears the
 * sets, reads what it can and then reconciles item ownership; SaveData encodes the whole state
 * again on each write. Changes can be marked dirty and written together by the next CheckSaveData.
 * EncodeSave and ReadSave must keep the same field order.
 */
using System.Buffers.Binary;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The progress save file "game.bin": little-endian, version 1, then the completed levels, the cash balance and the
/// owned items (each entry the 16 digest bytes, low half then high half). Written whole through a temporary file
/// and a rename, so a crash never leaves a torn file.
/// </summary>
public sealed partial class GameApplication
{
    public const string SAVED_FILE_NAME = "game.bin";
    public const ushort DATA_VERSION = 1;

    private bool isDirty;

    private static string SavePath => Path.Combine(Application.persistentDataPath, SAVED_FILE_NAME);

    public void MarkDirty() => isDirty = true;

    public void OnCashChanged() => isDirty = true;

    public bool IsDirty => isDirty;

    public void CheckSaveData()
    {
        if (!isDirty) return;
        isDirty = false;
        SaveData();
    }

    /// <summary>
    /// The shop must be initialised first, because ReconcileOwnership works on the active items and
    /// the unowned list that InitShop builds.
    /// </summary>
    public void LoadData()
    {
        savedLevelHashes.Clear();
        savedItemHashes.Clear();
        try
        {
            if (!File.Exists(SavePath))
            {
                playerData.SetCash(0);
            }
            else
            {
                ReadSave(File.ReadAllBytes(SavePath));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Kovalto.Logger.Error(e.Message, "[Exception Catched]");
        }
        // Runs after a missing or damaged file too, so active items become owned in every case. It
        // may write the file.
        ReconcileOwnership();
    }

    /// <summary>Reads the entries it can; a cut-off file keeps what came before the cut and then throws.</summary>
    private void ReadSave(byte[] bytes)
    {
        var r = new Reader(bytes);
        ushort version = r.U16();
        // Version 0 is treated as holding no data; any other version is read with the one layout
        // below.
        if (version == 0) return;
        int levels = r.U16();
        for (int i = 0; i < levels; i++) savedLevelHashes.Add(r.Hash());
        int cash = r.I32();
        // A stored balance of zero or less leaves the current one untouched.
        if (cash >= 1) playerData.SetCash(cash);
        int items = r.U16();
        for (int i = 0; i < items; i++) savedItemHashes.Add(r.Hash());
    }

    /// <summary>How many times the save file was written in this run.</summary>
    internal int SaveCount { get; private set; }

    public void SaveData()
    {
        try
        {
            // Counted before the write, so a failed attempt is included.
            SaveCount++;
            AtomicFile.WriteAllBytes(SavePath, EncodeSave());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Kovalto.Logger.Error(e.Message, "[Exception Catched]");
        }
    }

    internal byte[] EncodeSave()
    {
        // The fixed 10 bytes are version 2, level count 2, cash 4 and item count 2. Three levels
        // and two items take 10 + 16 * 5 = 90 bytes.
        var bytes = new byte[10 + 16 * (savedLevelHashes.Count + savedItemHashes.Count)];
        var span = bytes.AsSpan();
        int o = 0;
        BinaryPrimitives.WriteUInt16LittleEndian(span[o..], DATA_VERSION); o += 2;
        // Counts take two bytes, so the format holds at most 65,535 entries of each kind.
        BinaryPrimitives.WriteUInt16LittleEndian(span[o..], (ushort)savedLevelHashes.Count); o += 2;
        foreach (var h in savedLevelHashes) o = WriteHash(span, o, h);
        BinaryPrimitives.WriteInt32LittleEndian(span[o..], playerData.totalCash); o += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(span[o..], (ushort)savedItemHashes.Count); o += 2;
        foreach (var h in savedItemHashes) o = WriteHash(span, o, h);
        return bytes;
    }

    /// <summary>
    /// Returns the offset just past the 16 bytes, which the caller uses for the next field.
    /// </summary>
    private static int WriteHash(Span<byte> span, int o, LevelHash h)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(span[o..], h.low);
        BinaryPrimitives.WriteUInt64LittleEndian(span[(o + 8)..], h.high);
        return o + 16;
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> data;
        private int pos;

        public Reader(ReadOnlySpan<byte> data)
        {
            this.data = data;
            pos = 0;
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            // Checked before pos moves, so a short read consumes nothing; LoadData catches the
            // exception and keeps the entries already added.
            if (pos + n > data.Length) throw new EndOfStreamException("Unable to read beyond the end of the stream.");
            var s = data.Slice(pos, n);
            pos += n;
            return s;
        }

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public LevelHash Hash()
        {
            var s = Take(16);
            return new LevelHash(BinaryPrimitives.ReadUInt64LittleEndian(s), BinaryPrimitives.ReadUInt64LittleEndian(s[8..]));
        }
    }
}
