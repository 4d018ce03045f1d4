using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Plays the scene's audio players through the sound device. Each clip is loaded once with a few
/// aliases, so the same clip can sound several times at once (a shower of coins).
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int Voices = 4;

    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly Sound[] Voices = new Sound[RaylibAudioOutput.Voices];
        public int Next;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioPlayer, Sound> _playing = new(ReferenceEqualityComparer.Instance);

    private readonly GameLog _log;

    private RaylibAudioOutput(GameLog log) => _log = log;

    /// <summary>The effects volume of the program settings, 0 to 1, on top of each player's own.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Opens the sound device; without one, logs one line and returns null (the game runs silently).</summary>
    public static RaylibAudioOutput? TryOpen(GameLog log)
    {
        if (!DeviceLikely(out var why))
        {
            log.Info($"no audio device ({why}): the game runs silently");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no audio device could be opened: the game runs silently");
            return null;
        }
        log.Info("audio: sound device open");
        return new RaylibAudioOutput(log);
    }

    // Opening ALSA without a device prints dozens of lines; look for one first.
    internal static bool DeviceLikely(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        why = "no /dev/snd, no sound server";
        return false;
    }

    public void Play(AudioPlayer player, AudioClip clip)
    {
        Stop(player);
        var cs = Get(clip);
        // A free voice if there is one, else the oldest.
        var pick = -1;
        for (var k = 0; k < Voices; k++)
        {
            var i = (cs.Next + k) % Voices;
            if (!Raylib.IsSoundPlaying(cs.Voices[i])) { pick = i; break; }
        }
        if (pick < 0) pick = cs.Next;
        cs.Next = (pick + 1) % Voices;
        var s = cs.Voices[pick];
        Raylib.SetSoundVolume(s, Math.Clamp(player.volume, 0f, 1f) * Math.Clamp(EffectsVolume, 0f, 1f));
        Raylib.PlaySound(s);
        _playing[player] = s;
    }

    public void Stop(AudioPlayer player)
    {
        if (_playing.Remove(player, out var s)) Raylib.StopSound(s);
    }

    private unsafe ClipSounds Get(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds();
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            cs.Source = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        cs.Voices[0] = cs.Source;
        for (var i = 1; i < Voices; i++) cs.Voices[i] = Raylib.LoadSoundAlias(cs.Source);
        _clips[clip] = cs;
        _log.Info($"audio: clip {clip.Name} loaded ({clip.Length:0.###} s, {Voices} voices)");
        return cs;
    }

    public void Dispose()
    {
        foreach (var cs in _clips.Values)
        {
            for (var i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(cs.Voices[i]);
            Raylib.UnloadSound(cs.Source);
        }
        _clips.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
    }
}
