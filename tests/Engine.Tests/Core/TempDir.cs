/*
 * Creates a unique temporary directory per instance and deletes it with its contents on dispose.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("cp-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // An IOException, as from a file still open, is swallowed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
