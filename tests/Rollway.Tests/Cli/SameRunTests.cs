using System.Text.Json;
using Rollway.Testing;

namespace Rollway.Tests.Cli;

/// <summary>
/// A seed plays the same run whatever the runtime compiles the game to: fully optimised from the first call, never
/// optimised (as a Debug build is), or without the fused multiply-adds and vector instructions that newer processors
/// offer. Each run is a headless child process; the report's stateHash covers every frame's ball state and steering.
/// </summary>
public class SameRunTests
{
    /// <summary>The runtime settings each run is played under, by name; the first is the runtime's default.</summary>
    static readonly (string name, string[] env)[] Settings =
    {
        ("tiered (default)", []),
        ("optimised from the first call", ["DOTNET_TieredCompilation=0"]),
        ("never optimised", ["DOTNET_JitMinOpts=1"]),
        ("no AVX2 or fused multiply-add", ["DOTNET_EnableAVX2=0"]),
        ("no vector instructions", ["DOTNET_EnableHWIntrinsic=0"]),
    };

    // Seeds 5 and 6 of the expert player met a difference between processors with and without fused multiply-add
    // about 163 s in, while the transforms and the player's hazard forecasts used the vector forms.
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_seed_plays_the_same_run_under_every_compiler_setting(int seed)
    {
        string dir = Directory.CreateTempSubdirectory("rollway-same-run-").FullName;
        try
        {
            var runs = Settings.AsParallel().Select(s => (s.name, result: Play(dir, seed, s.name, s.env))).ToArray();
            var (firstName, first) = runs[0];
            Assert.True(first.frames >= 180 * 60, $"{firstName}: {first.frames} frames");
            foreach (var (name, result) in runs.Skip(1))
            {
                Assert.True(first.runTable == result.runTable, $"{name}: the runs differ from {firstName}'s\n{result.runTable}\n{first.runTable}");
                Assert.True(first.hash == result.hash, $"{name}: the frames differ from {firstName}'s ({result.hash}, not {first.hash})");
                Assert.Equal(first.frames, result.frames);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    static (string hash, string runTable, int frames) Play(string dir, int seed, string name, string[] env)
    {
        string tag = name.Replace(' ', '-').Replace("(", "").Replace(")", "");
        string report = Path.Combine(dir, $"{seed}-{tag}.json");
        string data = Path.Combine(dir, $"{seed}-{tag}");
        var result = ChildProcess.RunGame(
            ["--headless", "--autoplay", "--seed", seed.ToString(), "--seconds", "180", "--report", report, "--data-dir", data],
            psi =>
            {
                foreach (var e in env)
                {
                    int eq = e.IndexOf('=');
                    psi.Environment[e[..eq]] = e[(eq + 1)..];
                }
            },
            TimeSpan.FromMinutes(5));
        Assert.True(result.Code == 0, $"{name}: exit {result.Code}: {result.Stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        string? hash = root.GetProperty("stateHash").GetString();
        Assert.True(hash != null, $"{name}: the report's stateHash is null");
        return (hash, root.GetProperty("runTable").GetRawText(), root.GetProperty("frames").GetInt32());
    }
}
