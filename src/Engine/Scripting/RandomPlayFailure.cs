using System.Globalization;

namespace AlienBox.Engine.Hosting;

/// <summary>One thing random play found: where (seed and event) and what. The pair replays it.</summary>
public sealed record RandomPlayFailure(int Seed, int Event, string Reason)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"random play failed: seed {Seed} event {Event}: {Reason} (replay: --random-play {Seed} --events {Event})");
}
