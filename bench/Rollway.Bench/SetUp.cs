using System.Runtime.CompilerServices;

namespace Rollway.Bench;

/// <summary>What a benchmark's [GlobalSetup] makes, or finds in the scene it builds, for its measured methods.</summary>
static class SetUp
{
    public static T Made<T>(T? value, [CallerArgumentExpression(nameof(value))] string what = "") where T : class =>
        value ?? throw new InvalidOperationException($"{what} is null: the benchmark's [GlobalSetup] has not made it");
}
