namespace TankLanes.FrameBench;

/// <summary>The command line: <c>--seconds</c> of game frames timed (as many of the bare replay's between them),
/// after <c>--warmup</c> seconds and a <c>--survey</c> of the sprite counts (wall clock), in alternating slices of
/// <c>--slice</c> seconds; <c>--seed</c>, <c>--screenshot</c> a PNG at the end of the game run.</summary>
public sealed record BenchOptions
{
    public double Seconds { get; init; } = 30;
    public double Warmup { get; init; } = 45;
    public double Survey { get; init; } = 3;
    public double Slice { get; init; } = 0.5;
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
                "--survey" => o with { Survey = Number() },
                "--slice" => o with { Slice = Number() },
                "--seed" => o with { Seed = (int)Number() },
                "--screenshot" => o with { Screenshot = Next() },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        if (!(o.Slice > 0)) throw new ArgumentException("--slice must be a number of seconds above 0");
        return o;
    }
}
