namespace TankLanes.FrameBench;

/// <summary>The command line: <c>--seconds</c> timed, after <c>--warmup</c> seconds (wall clock), <c>--seed</c>,
/// <c>--bare-seconds</c> of the bare replay, <c>--screenshot</c> a PNG at the end of the game run.</summary>
public sealed record BenchOptions
{
    public double Seconds { get; init; } = 30;
    public double Warmup { get; init; } = 45;
    public double BareSeconds { get; init; } = 15;
    public int Seed { get; init; } = 1;
    public string? Screenshot { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Number() => double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--seconds" => o with { Seconds = Number() },
                "--warmup" => o with { Warmup = Number() },
                "--bare-seconds" => o with { BareSeconds = Number() },
                "--seed" => o with { Seed = (int)Number() },
                "--screenshot" => o with { Screenshot = Next() },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
