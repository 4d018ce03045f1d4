using System.Reflection;

namespace CoinPusher.Bench;

/// <summary>Runs one benchmark by the name of its class without "Bench" (engine, physics, render, ...).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant(), t => t);
        if (args.Length == 0 || !benches.TryGetValue(args[0].ToLowerInvariant(), out var type))
        {
            Console.Error.WriteLine($"usage: bench <{string.Join("|", benches.Keys.Order())}> [options]");
            return 2;
        }
        var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])])
                  ?? throw new MissingMethodException($"{type.Name}.Run(string[])");
        try
        {
            return (int)run.Invoke(null, [args[1..]])!;
        }
        catch (TargetInvocationException e) when (e.InnerException is FormatException or IndexOutOfRangeException or OverflowException)
        {
            // A number that is not one, or an option without its value: one line, as the game says it.
            var inner = e.InnerException;
            // Where in the bench it was thrown, in case it is not the arguments after all.
            var at = new System.Diagnostics.StackTrace(inner).GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m => m?.DeclaringType?.Namespace == typeof(Program).Namespace);
            var site = at != null ? $" (in {at.DeclaringType!.Name}.{at.Name})" : "";
            var why = inner is IndexOutOfRangeException ? "an option is missing its value?" + site : inner.Message;
            Console.Error.WriteLine($"bench {args[0]}: bad arguments '{string.Join(' ', args[1..])}': {why}");
            return 2;
        }
    }
}
