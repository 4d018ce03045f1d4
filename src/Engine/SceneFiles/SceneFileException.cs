using System.Text;

namespace CoinPusher.Engine;

/// <summary>A scene file that cannot be used: the message names the file, the object and the field, on one line.</summary>
public sealed class SceneFileException(string message) : Exception(OneLine(message))
{
    /// <summary>Names and texts quoted from the file may hold line breaks or other control characters: they are shown escaped.</summary>
    private static string OneLine(string message)
    {
        var clean = true;
        foreach (var c in message) clean &= !char.IsControl(c);
        if (clean) return message;
        var sb = new StringBuilder(message.Length + 8);
        foreach (var c in message)
        {
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append($"\\u{(int)c:x4}");
        }
        return sb.ToString();
    }
}
