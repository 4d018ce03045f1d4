/*
 * Turns the balances and the piece lists into the bytes of a save and back. Writing takes two
 * passes: the first adds up the exact size, the second fills a buffer of that size through a
 * cursor, so sizing code and writing code must change together. On loading, SaveManagerScript
 * tests the first 17 bytes with HasSaveHeader, then hands the whole file to Read, which decodes
 * the record, checks its class and library, and picks out the members by name. Content problems
 * surface as SaveFileException, which the caller turns into a stopped load.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace CoinPusher.Game;

/// <summary>What one save file holds.</summary>
internal sealed record SaveFileContents(
    int Coin, int Xp, float Rmb,
    string[] CoinTags, string[] CoinPositions, string[] PrizeTags, string[] PrizePositions);

/// <summary>
/// The save file: one record in the .NET remoting binary format, written by hand record by record
/// (nothing here creates types from the file) and read back with the safe NRBF decoder.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>The library the record class belongs to. Old saves carry it: never change it.</summary>
    public const string LibraryName = "CoinPusher.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// A literal, so renaming the C# types leaves it alone. Read compares it exactly: with another
    /// text here, existing saves would be refused.
    /// </summary>
    public const string ClassName = "SaveManagerScript+GameData";

    /// <summary>
    /// The order is part of the layout: three primitives, then four string arrays, matching the
    /// type bytes and values in Write. Read looks members up by these same names. The field must
    /// stay above HeaderSize, because static initializers run in textual order and ComputeFixedSize
    /// loops over it.
    /// </summary>
    private static readonly string[] s_memberNames = ["coin", "xp", "RMB", "goCoinTag", "goCoinPos", "goPrizeTag", "goPrizePos"];

    // record types
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12, ArraySingleString = 17;
    // member types and primitive types
    private const byte BinaryTypePrimitive = 0, BinaryTypeStringArray = 6, PrimitiveInt32 = 8, PrimitiveSingle = 11;

    /// <summary>
    /// Object ids must be unique within the stream. The root has 1, the library 2, the four arrays
    /// 3 to 6, and strings count up from 7; a fifth array would need FirstElementId moved up.
    /// </summary>
    private const int RootId = 1, LibraryId = 2, FirstArrayId = 3, FirstElementId = 7;

    // ------------------------------------------------------------------ writing

    public static byte[] Write(SaveFileContents c) =>
        Write(c.Coin, c.Xp, c.Rmb, c.CoinTags, c.CoinPositions, c.PrizeTags, c.PrizePositions);

    /// <summary>The whole file. Every element is its own string record, even equal texts.</summary>
    public static byte[] Write(int coin, int xp, float rmb, string[] coinTags, string[] coinPos, string[] prizeTags, string[] prizePos)
    {
        // Position in this list decides the array's id (index 0 is id 3), so it must follow the
        // order of the array names in s_memberNames.
        string[][] arrays = [coinTags, coinPos, prizeTags, prizePos];
        var size = HeaderSize;
        foreach (var a in arrays)
        {
            // Array record start: type byte, id and length, 1 + 4 + 4.
            size += 9;
            // Type byte and id make 5, then the prefixed text: the tag "abc" takes 5 + 1 + 3 = 9
            // bytes. A null is refused here, before any buffer exists.
            foreach (var s in a) size += 5 + StringSize(s ?? throw new ArgumentException("a save array holds a null text"));
        }
        var buf = new byte[size];
        var w = new Writer(buf);

        w.Byte(SerializedStreamHeader);
        w.Int(RootId);
        w.Int(-1);
        // Format version, major 1 then minor 0, landing at offsets 9 and 13, where HasSaveHeader
        // looks for them.
        w.Int(1);
        w.Int(0);

        w.Byte(BinaryLibrary);
        w.Int(LibraryId);
        w.String(LibraryName);

        w.Byte(ClassWithMembersAndTypes);
        w.Int(RootId);
        w.String(ClassName);
        w.Int(s_memberNames.Length);
        foreach (var n in s_memberNames) w.String(n);
        w.Byte(BinaryTypePrimitive);
        w.Byte(BinaryTypePrimitive);
        w.Byte(BinaryTypePrimitive);
        // A string array needs no further type information, so only the three primitives get an
        // extra type byte below.
        for (var i = 0; i < 4; i++) w.Byte(BinaryTypeStringArray);
        w.Byte(PrimitiveInt32);
        w.Byte(PrimitiveInt32);
        w.Byte(PrimitiveSingle);
        w.Int(LibraryId);

        w.Int(coin);
        w.Int(xp);
        w.Float(rmb);
        // The class record holds just references to ids 3 to 6; the arrays follow as records of
        // their own.
        for (var i = 0; i < 4; i++)
        {
            w.Byte(MemberReference);
            w.Int(FirstArrayId + i);
        }

        // The counter runs on across all four arrays: with two coin tags as 7 and 8, the first
        // coin position becomes 9.
        var nextId = FirstElementId;
        for (var i = 0; i < 4; i++)
        {
            w.Byte(ArraySingleString);
            w.Int(FirstArrayId + i);
            w.Int(arrays[i].Length);
            foreach (var s in arrays[i])
            {
                w.Byte(BinaryObjectString);
                w.Int(nextId++);
                w.String(s);
            }
        }

        w.Byte(MessageEnd);
        // Writing past the end would already have thrown; this catches a size counted too large,
        // which would leave stray zero bytes after the end record.
        if (w.Position != buf.Length) throw new InvalidOperationException("save file size mismatch");
        return buf;
    }

    /// <summary>Size of everything but the four arrays' contents: 195 bytes plus the library name.</summary>
    private static readonly int HeaderSize = ComputeFixedSize();

    private static int ComputeFixedSize()
    {
        var size = 17 + 5 + StringSize(LibraryName);
        size += 1 + 4 + StringSize(ClassName) + 4;
        foreach (var n in s_memberNames) size += StringSize(n);
        // Seven member type bytes, three primitive type bytes and the library id.
        size += 7 + 3 + 4;
        // Two ints and a float, then four references of a type byte and an id.
        size += 12 + 4 * 5;
        size += 1; // MessageEnd
        return size;
    }

    private static int StringSize(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        return PrefixSize(n) + n;
    }

    /// <summary>
    /// Length of the prefix Writer.String emits, at seven bits per byte: 127 needs one byte, 128
    /// two, 16384 three.
    /// </summary>
    private static int PrefixSize(int n)
    {
        var size = 1;
        while ((n >>= 7) != 0) size++;
        return size;
    }

    /// <summary>
    /// Position advances inside the struct, so passing a Writer by value would advance only the
    /// copy.
    /// </summary>
    private ref struct Writer(byte[] buf)
    {
        private readonly byte[] _buf = buf;
        public int Position;

        public void Byte(byte b) => _buf[Position++] = b;

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(Position), v);
            Position += 4;
        }

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(Position), v);
            Position += 4;
        }

        public void String(string s)
        {
            var n = Encoding.UTF8.GetByteCount(s);
            var len = (uint)n;
            // Low seven bits go first, with the high bit meaning more follow: 300 becomes 0xAC,
            // 0x02.
            while (len >= 0x80)
            {
                _buf[Position++] = (byte)(len | 0x80);
                len >>= 7;
            }
            _buf[Position++] = (byte)len;
            Position += Encoding.UTF8.GetBytes(s, _buf.AsSpan(Position));
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Bytes of the serialization header that every save begins with.</summary>
    public const int HeaderLength = 17;

    /// <summary>Whether the bytes begin as a save does: the header record, format version 1.0.</summary>
    public static bool HasSaveHeader(ReadOnlySpan<byte> start) =>
        start.Length >= HeaderLength
        && start[0] == SerializedStreamHeader
        && BinaryPrimitives.ReadInt32LittleEndian(start[9..]) == 1
        && BinaryPrimitives.ReadInt32LittleEndian(start[13..]) == 0;

    /// <summary>Reads one save record. Throws <see cref="SaveFileException"/> for anything else.</summary>
    public static SaveFileContents Read(byte[] bytes)
    {
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(ms, leaveOpen: false);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or NotSupportedException
                                      or DecoderFallbackException or EndOfStreamException or OverflowException
                                      or ArgumentException or InvalidOperationException or IOException)
        {
            // The decoder's failures on malformed bytes are folded into the one type LoadFile
            // catches around Read; the cause stays as the inner exception.
            throw new SaveFileException($"not a readable save record ({OneLine(e.Message)})", e);
        }

        if (root is not ClassRecord record)
            throw new SaveFileException($"the root record is a {root.RecordType}, not the class {ClassName}");
        var type = root.TypeName;
        var library = type.AssemblyName?.FullName;
        if (type.FullName != ClassName || library != LibraryName)
            throw new SaveFileException($"the root record is the class '{type.FullName}' of '{library ?? "(no library)"}', not {ClassName} of {LibraryName}");

        // SaveFileException is not in the filter below, so the precise messages from Primitive and
        // StringArray pass through unwrapped.
        try
        {
            return new SaveFileContents(
                Primitive<int>(record, "coin"),
                Primitive<int>(record, "xp"),
                Primitive<float>(record, "RMB"),
                StringArray(record, "goCoinTag"),
                StringArray(record, "goCoinPos"),
                StringArray(record, "goPrizeTag"),
                StringArray(record, "goPrizePos"));
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException
                                      or SerializationException or NotSupportedException)
        {
            throw new SaveFileException($"the save record's members are not as expected ({OneLine(e.Message)})", e);
        }
    }

    private static T Primitive<T>(ClassRecord record, string member) where T : struct
    {
        if (!record.HasMember(member)) throw new SaveFileException($"the save record has no member '{member}'");
        // The type must match exactly, without conversion: a coin stored as a 64-bit integer is
        // refused, and so is a null.
        return record.GetRawValue(member) is T v
            ? v
            : throw new SaveFileException($"the member '{member}' is not a {typeof(T).Name}");
    }

    /// <summary>A string array member; a null array reads as empty, string elements may be references to earlier strings.</summary>
    private static string[] StringArray(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new SaveFileException($"the save record has no member '{member}'");
        var value = record.GetRawValue(member);
        if (value == null) return [];
        if (value is not SZArrayRecord<string?> array)
            throw new SaveFileException($"the member '{member}' is not an array of text");
        // Null elements come through as nulls, which lets the loop name the index of the missing
        // one.
        var items = array.GetArray();
        var result = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
            result[i] = items[i] ?? throw new SaveFileException($"element {i} of '{member}' is missing");
        return result;
    }

    /// <summary>
    /// Keeps a multi-line decoder message on one line, as SaveFileException promises.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
