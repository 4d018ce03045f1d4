using CoinPusher.Engine;
using static CoinPusher.Engine.Synth;

namespace CoinPusher.Game;

/// <summary>One sound of the game: its name (what the scene file refers to), length and how it is made.</summary>
public sealed record SoundRecipe(string Name, float Seconds, Action<float[], SynthNoise> Voices);
