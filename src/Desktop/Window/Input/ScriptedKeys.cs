using System.Globalization;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Key presses given on the command line ("20:Escape,80:Escape"), seen by the window as if typed
/// at those frames: so a run under a virtual display can walk through the menus.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly Dictionary<long, List<KeyboardKey>> _byFrame = new();

    public long Frame { get; private set; }

    /// <summary>Parses "FRAME:KEY[,FRAME:KEY…]" with raylib's key names (Escape, F1, Enter, Down…); throws FormatException naming the bad entry.</summary>
    public static ScriptedKeys Parse(string text)
    {
        var keys = new ScriptedKeys();
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = raw.IndexOf(':');
            if (colon <= 0
                || !long.TryParse(raw.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1
                || !Enum.TryParse<KeyboardKey>(raw[(colon + 1)..], ignoreCase: true, out var key)
                || key == KeyboardKey.Null || !Enum.IsDefined(key))
                throw new FormatException($"--keys: '{raw}' is not FRAME:KEY (a frame from 1 and a key name such as Escape, F1, Enter, Down)");
            if (!keys._byFrame.TryGetValue(frame, out var list)) keys._byFrame[frame] = list = new List<KeyboardKey>();
            list.Add(key);
        }
        if (keys._byFrame.Count == 0) throw new FormatException("--keys needs at least one FRAME:KEY");
        return keys;
    }

    /// <summary>Moves to the next frame (the first is 1).</summary>
    public void NextFrame() => Frame++;

    /// <summary>The key was scripted for this frame.</summary>
    public bool Has(KeyboardKey key) => _byFrame.TryGetValue(Frame, out var l) && l.Contains(key);

    /// <summary>Pressed on the keyboard or in the script this frame.</summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Has(key);
}
