using System.Globalization;
using System.Runtime.InteropServices;

namespace CoinPusher.Engine;

/// <summary>A file refused before it is read, because it is far bigger than any file of its kind.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
