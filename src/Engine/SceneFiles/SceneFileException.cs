using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace CoinPusher.Engine;

/// <summary>A scene file that cannot be used: the message names the file, the object and the field.</summary>
public sealed class SceneFileException(string message) : Exception(message);
