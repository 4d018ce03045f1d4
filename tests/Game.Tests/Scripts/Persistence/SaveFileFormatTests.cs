/*
 * Pins the byte layout of the save file and the way its reader treats foreign or damaged input.
 * Expected builds the wanted bytes record by record with NrbfBytes, independently of
 * SaveFileFormat.Write, and a stored file gives a second reference. The reading tests go the other
 * way: they hand-build, cut or alter bytes and pass them to SaveFileFormat.Read, which must return
 * the contents or throw a SaveFileException. Object ids tie the records together: 1 is the root, 2
 * the library, 3 to 6 the four arrays, and strings count on from 7.
 */
using System.Text;

namespace CoinPusher.Game.Tests.Persistence;

public class SaveFileFormatTests
{
    /// <summary>
    /// The full name is part of the file, and the reader compares it down to the version. At 70
    /// bytes its length fits in one prefix byte.
    /// </summary>
    private const string Library = "CoinPusher.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static SaveFileContents Empty(int coin = 0, int xp = 0, float rmb = 0) => new(coin, xp, rmb, [], [], [], []);

    /// <summary>The file laid out record by record, with the element strings given per array.</summary>
    private static byte[] Expected(int coin, int xp, float rmb, params string[][] arrays)
    {
        // The root holds the three numbers directly but just references to the arrays, whose
        // records follow it in the order of their ids.
        var b = new NrbfBytes().Header().Library(Library).SaveClass().Int(coin).Int(xp).Float(rmb)
            .Ref(3).Ref(4).Ref(5).Ref(6);
        // Ids run on across the arrays: with two coins, the tags get 7 and 8 and the positions 9
        // and 10.
        var id = 7;
        for (var a = 0; a < 4; a++)
        {
            b.StringArray(3 + a, arrays[a].Length);
            foreach (var s in arrays[a]) b.ObjString(id++, s);
        }
        return b.End().ToArray();
    }

    [Fact]
    public void Empty_board_is_195_bytes_plus_the_library_name()
    {
        var bytes = SaveFileFormat.Write(Empty(coin: 57, xp: 1200, rmb: 3.5f));

        // The 195 bytes are 17 for the header, 5 for the library record without its name, 104 for
        // the class, 12 for the numbers, 20 for four references, 36 for four empty arrays and 1
        // for the end. The added 1 is the length prefix of the library name.
        Assert.Equal(195 + 1 + Encoding.UTF8.GetByteCount(Library), bytes.Length);
        Assert.Equal(Expected(57, 1200, 3.5f, [], [], [], []), bytes);
        // The fixed head, spelled out: header, then the library record with id 2.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0, 70 }, bytes[..23]);
    }

    [Fact]
    public void One_standard_coin_adds_40_bytes_with_ids_7_and_8()
    {
        var empty = SaveFileFormat.Write(Empty());
        var pos = VectorText.Format(new(1.5f, -0.25f, 12f));
        var bytes = SaveFileFormat.Write(new SaveFileContents(0, 0, 0, ["CoinStandard"], [pos], [], []));

        Assert.Equal("1.50,-0.25,12.00", pos);
        // A string record takes a type byte, a four-byte id and a length byte before its text: 6 +
        // 12 for the tag and 6 + 16 for the position make 40. The array records keep their size,
        // since just their count changes.
        Assert.Equal(empty.Length + 40, bytes.Length);
        Assert.Equal(Expected(0, 0, 0, ["CoinStandard"], ["1.50,-0.25,12.00"], [], []), bytes);
    }

    [Fact]
    public void Equal_texts_each_get_their_own_string_record()
    {
        string[] tags = ["CoinStandard", "CoinStandard"];
        string[] pos = ["0.00,0.00,0.00", "0.00,0.00,0.00"];
        var bytes = SaveFileFormat.Write(new SaveFileContents(-3, 7, 0.25f, tags, pos, ["PrizeA"], ["1.00,2.00,3.00"]));

        // The second "CoinStandard" is written out again under id 8, not as a reference to id 7.
        // Sharing equal strings would be valid in the format but would change the bytes.
        Assert.Equal(Expected(-3, 7, 0.25f, tags, pos, ["PrizeA"], ["1.00,2.00,3.00"]), bytes);
    }

    /// <summary>The board of the frozen file (Fixtures/board-save.layout.txt spells its bytes out).</summary>
    private static readonly SaveFileContents FrozenBoard = new(57, 1200, 3.5f,
        ["CoinStandard", "CoinStandard", "CoinWall"], ["1.50,-0.25,12.00", "0.00,0.12,3.00", "-2.25,0.06,4.50"],
        ["PrizeIngot"], ["0.50,0.40,6.00"]);

    private static byte[] FrozenBytes => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Scripts", "Persistence", "Fixtures", "board-save.dat"));

    [Fact]
    public void The_writer_reproduces_the_frozen_save_file_byte_for_byte_and_the_reader_reads_it_back()
    {
        var frozen = FrozenBytes;
        // 195 + 71 bytes for an empty board, and 149 for the eight string records.
        Assert.Equal(415, frozen.Length);
        // A round trip would still pass if writer and reader changed in the same way. The stored
        // bytes catch that, and with it the loss of saves already written.
        Assert.Equal(frozen, SaveFileFormat.Write(FrozenBoard));

        var back = SaveFileFormat.Read(frozen);
        Assert.Equal((FrozenBoard.Coin, FrozenBoard.Xp, FrozenBoard.Rmb), (back.Coin, back.Xp, back.Rmb));
        Assert.Equal(FrozenBoard.CoinTags, back.CoinTags);
        Assert.Equal(FrozenBoard.CoinPositions, back.CoinPositions);
        Assert.Equal(FrozenBoard.PrizeTags, back.PrizeTags);
        Assert.Equal(FrozenBoard.PrizePositions, back.PrizePositions);
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        // The values reach for the edges: a negative number, the largest int, a float with no
        // exact binary form, and a tag whose UTF-8 length (6 bytes) differs from its length in
        // characters (2).
        var c = new SaveFileContents(-3, int.MaxValue, 123456.78f,
            ["CoinStandard", "CoinBig", "金币"], ["1.50,-0.25,12.00", "0.00,0.00,0.00", "3.14,1.00,-2.00"],
            ["PrizeCar"], ["-1.00,0.50,9.99"]);

        var back = SaveFileFormat.Read(SaveFileFormat.Write(c));

        Assert.Equal(c.Coin, back.Coin);
        Assert.Equal(c.Xp, back.Xp);
        Assert.Equal(c.Rmb, back.Rmb);
        Assert.Equal(c.CoinTags, back.CoinTags);
        Assert.Equal(c.CoinPositions, back.CoinPositions);
        Assert.Equal(c.PrizeTags, back.PrizeTags);
        Assert.Equal(c.PrizePositions, back.PrizePositions);
    }

    [Fact]
    public void Long_texts_get_a_multi_byte_length_prefix()
    {
        var tag = new string('x', 300);
        var bytes = SaveFileFormat.Write(new SaveFileContents(0, 0, 0, [tag], ["0.00,0.00,0.00"], [], []));

        // One prefix byte holds lengths up to 127, so 300 needs two. The sum is type and id (5),
        // prefix (2) and text (300) for the tag, then 5 + 1 + 14 for the position.
        Assert.Equal(SaveFileFormat.Write(Empty()).Length + 5 + 2 + 300 + 5 + 1 + 14, bytes.Length);
        Assert.Equal(tag, SaveFileFormat.Read(bytes).CoinTags[0]);
    }

    [Fact]
    public void Reader_accepts_string_references_and_null_arrays()
    {
        // Another writer: the second tag refers back to the first string, both prize arrays are null.
        var bytes = new NrbfBytes().Header().Library(Library).SaveClass().Int(5).Int(6).Float(1.5f)
            .Ref(3).Ref(4).Null().Null()
            .StringArray(3, 2).ObjString(7, "CoinStandard").Ref(7)
            .StringArray(4, 2).ObjString(8, "1.00,2.00,3.00").ObjString(9, "4.00,5.00,6.00")
            .End().ToArray();

        var c = SaveFileFormat.Read(bytes);

        Assert.Equal(5, c.Coin);
        Assert.Equal(["CoinStandard", "CoinStandard"], c.CoinTags);
        Assert.Equal(["1.00,2.00,3.00", "4.00,5.00,6.00"], c.CoinPositions);
        // A null array in the file comes back as an empty one, so callers need no null check.
        Assert.Empty(c.PrizeTags);
        Assert.Empty(c.PrizePositions);
    }

    [Fact]
    public void Reader_accepts_one_shared_empty_array()
    {
        // All four members point to the same array record, so the reader must let one id be used
        // more than once.
        var bytes = new NrbfBytes().Header().Library(Library).SaveClass().Int(1).Int(2).Float(0)
            .Ref(3).Ref(3).Ref(3).Ref(3)
            .StringArray(3, 0)
            .End().ToArray();

        var c = SaveFileFormat.Read(bytes);

        Assert.Equal(1, c.Coin);
        Assert.Empty(c.CoinTags);
        Assert.Empty(c.PrizePositions);
    }

    [Fact]
    public void Every_truncation_fails_with_a_save_file_error()
    {
        var bytes = SaveFileFormat.Write(new SaveFileContents(1, 2, 3, ["CoinStandard"], ["1.50,-0.25,12.00"], ["P"], ["0.00,0.00,0.00"]));
        // The cuts run from no bytes at all to a file that lacks just its last byte, the end
        // record. Even that one must be refused, although all the data is there.
        for (var n = 0; n < bytes.Length; n++)
        {
            var cut = bytes[..n];
            var e = Assert.Throws<SaveFileException>(() => SaveFileFormat.Read(cut));
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [Fact]
    public void Damaged_bytes_either_read_or_fail_with_a_save_file_error()
    {
        var good = SaveFileFormat.Write(new SaveFileContents(1, 2, 3, ["CoinStandard", "CoinWall"], ["1.50,-0.25,12.00", "0.00,0.00,0.00"], ["P"], ["0.00,0.00,0.00"]));
        // The fixed seed makes the damage the same on each run, so a failure can be repeated.
        var rnd = new Random(11);
        var rejected = 0;
        for (var i = 0; i < 5000; i++)
        {
            var bad = (byte[])good.Clone();
            // Changes one to three bytes, since the upper bound of Next is exclusive. A changed
            // digit or letter can leave a readable file, which is why success is accepted too.
            for (var k = rnd.Next(1, 4); k > 0; k--) bad[rnd.Next(bad.Length)] = (byte)rnd.Next(256);
            try
            {
                SaveFileFormat.Read(bad);
            }
            catch (SaveFileException)
            {
                rejected++; // any other exception type escapes and fails the test
            }
        }
        // The lower bound guards against a reader that lets nearly everything through; the upper
        // one is just the number of rounds.
        Assert.InRange(rejected, 1000, 5000);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var d = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", Encoding.UTF8.GetBytes("{\"coin\": 5}") },
            { "garbage", Enumerable.Range(0, 400).Select(i => (byte)(i * 37 + 11)).ToArray() },
            { "root is a string", new NrbfBytes().Header().ObjString(1, "hello").End().ToArray() },
            { "bad record type", new NrbfBytes().Header().Byte(99).End().ToArray() },
            { "element is not a string", new NrbfBytes().Header().Library(Library).SaveClass()
                .Int(0).Int(0).Float(0).Ref(3).Null().Null().Null().StringArray(3, 1).Null().End().ToArray() },
        };
        var good = SaveFileFormat.Write(new SaveFileContents(1, 2, 3, ["CoinStandard"], ["1.50,-0.25,12.00"], [], []));
        var flipped = (byte[])good.Clone();
        flipped[^2] = 0xC3; // last byte of the last string: now a broken UTF-8 sequence
        d.Add("invalid UTF-8", flipped);
        return d;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unusable_files_fail_with_one_line(string what, byte[] bytes)
    {
        var e = Assert.Throws<SaveFileException>(() => SaveFileFormat.Read(bytes));
        // The case name is passed as the message, so a failure tells which file it was.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The cases change one thing at a time: the nested class name, the missing outer class, the
    /// library, and the library's version alone. The error must quote what was found.
    /// </summary>
    [Theory]
    [InlineData("SaveManagerScript+Other", Library, "SaveManagerScript+Other")]
    [InlineData("GameData", Library, "'GameData'")]
    [InlineData("SaveManagerScript+GameData", "Other.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Other.Game")]
    [InlineData("SaveManagerScript+GameData", "CoinPusher.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", "Version=1.0.0.0")]
    public void Wrong_root_names_what_it_found(string className, string library, string named)
    {
        // Apart from the names the file is well formed, and null arrays keep it short, so the
        // root's identity is the one reason to refuse it.
        var bytes = new NrbfBytes().Header().Library(library).SaveClass(className)
            .Int(0).Int(0).Float(0).Null().Null().Null().Null().End().ToArray();
        var e = Assert.Throws<SaveFileException>(() => SaveFileFormat.Read(bytes));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Member_of_the_wrong_type_fails()
    {
        // "coin" declared as a string array instead of Int32.
        var b = new NrbfBytes().Header().Library(Library).Byte(5).Int(1).Str("SaveManagerScript+GameData").Int(7);
        foreach (var n in new[] { "coin", "xp", "RMB", "goCoinTag", "goCoinPos", "goPrizeTag", "goPrizePos" }) b.Str(n);
        // The first type byte is 6, as for the arrays, where a valid save has 0. Just two numeric
        // members are left, so two detail bytes follow instead of three, and the record stays
        // consistent in itself.
        b.Byte(6).Byte(0).Byte(0).Byte(6).Byte(6).Byte(6).Byte(6).Byte(8).Byte(11).Int(2);
        // The value of "coin" is a null record to match its declared type, so the reader can't
        // fail on misaligned bytes and has to notice the type.
        var bytes = b.Null().Int(0).Float(0).Null().Null().Null().Null().End().ToArray();

        Assert.Throws<SaveFileException>(() => SaveFileFormat.Read(bytes));
    }
}
