using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CoinPusher.Engine;

/// <summary>Thrown when a named message reaches an object on which no component handles it.</summary>
public sealed class MissingReceiverException(string message) : Exception(message);
