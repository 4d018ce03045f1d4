using System.Runtime.InteropServices;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Plays the game's tune as a looping music stream under the music volume. The samples are handed
/// to raylib as a WAV file in memory, which raylib reads from while it plays, so the memory stays
/// ours until the stream is unloaded.
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    private readonly Music _music;
    private readonly byte* _data;
    private bool _playing, _started;

    private MusicPlayer(Music music, byte* data)
    {
        _music = music;
        _data = data;
    }

    /// <summary>Makes the tune's WAV file on a worker (it takes a while), before the sound device opens.</summary>
    public static Task<byte[]> Prepare() => Task.Run(() => Wav(GameMusic.Samples, GameMusic.SampleRate));

    /// <summary>Loads the tune on the open sound device; null (and one line) if it cannot.</summary>
    public static MusicPlayer? TryOpen(GameLog log, Task<byte[]>? prepared = null)
    {
        var wav = prepared?.GetAwaiter().GetResult() ?? Wav(GameMusic.Samples, GameMusic.SampleRate);
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(ext, data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            log.Warn("audio: the music could not be loaded; the game plays without it");
            return null;
        }
        music.Looping = true;
        log.Info($"audio: music loaded ({GameMusic.LoopSeconds:0.#} s loop)");
        return new MusicPlayer(music, data);
    }

    /// <summary>16-bit mono PCM as a WAV file.</summary>
    public static byte[] Wav(short[] samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);    // bytes a second
        w.Write((short)2);          // bytes a frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(bytes.AsSpan(44));
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("WAV samples are little-endian");
        return bytes;
    }

    public float Volume { get; private set; } = -1f;

    public void SetVolume(float gain)
    {
        gain = Math.Clamp(gain, 0f, 1f);
        if (gain == Volume) return;
        Volume = gain;
        Raylib.SetMusicVolume(_music, gain);
    }

    /// <summary>Per frame: starts the tune, or holds it while the window is minimised, and feeds the stream.</summary>
    public void Update(bool hold)
    {
        if (!_playing && !hold)
        {
            if (_started) Raylib.ResumeMusicStream(_music);
            else Raylib.PlayMusicStream(_music);
            _playing = _started = true;
        }
        else if (_playing && hold)
        {
            Raylib.PauseMusicStream(_music);
            _playing = false;
            return;
        }
        if (_playing) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
    }
}
