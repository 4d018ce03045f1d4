using System.Text;

namespace CoinPusher.Game.Tests.Persistence;

/// <summary>Assembles remoting-binary records by hand, for files our own writer never makes.</summary>
internal sealed class NrbfBytes
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public NrbfBytes() => _w = new BinaryWriter(_ms, Encoding.UTF8);

    public NrbfBytes Byte(byte b) { _w.Write(b); return this; }
    public NrbfBytes Int(int v) { _w.Write(v); return this; }
    public NrbfBytes Float(float v) { _w.Write(v); return this; }

    /// <summary>Length-prefixed UTF-8 (7 bits per prefix byte, lowest first).</summary>
    public NrbfBytes Str(string s) { _w.Write(s); return this; }

    public NrbfBytes Header() => Byte(0).Int(1).Int(-1).Int(1).Int(0);
    public NrbfBytes Library(string name) => Byte(12).Int(2).Str(name);

    /// <summary>The class record of the save, with the seven members and their types.</summary>
    public NrbfBytes SaveClass(string className = "SaveManagerScript+GameData")
    {
        Byte(5).Int(1).Str(className).Int(7);
        foreach (var n in new[] { "coin", "xp", "RMB", "goCoinTag", "goCoinPos", "goPrizeTag", "goPrizePos" }) Str(n);
        Byte(0).Byte(0).Byte(0).Byte(6).Byte(6).Byte(6).Byte(6);
        Byte(8).Byte(8).Byte(11);
        return Int(2);
    }

    public NrbfBytes Ref(int id) => Byte(9).Int(id);
    public NrbfBytes Null() => Byte(10);
    public NrbfBytes StringArray(int id, int count) => Byte(17).Int(id).Int(count);
    public NrbfBytes ObjString(int id, string s) => Byte(6).Int(id).Str(s);
    public NrbfBytes End() => Byte(11);

    public byte[] ToArray() => _ms.ToArray();
}
