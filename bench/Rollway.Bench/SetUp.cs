namespace Rollway.Bench;

/// <summary>What a benchmark's [GlobalSetup] makes for its measured methods: unset until the setup has run.</summary>
static class SetUp
{
    public static T Made<T>(T? value) where T : class =>
        value ?? throw new InvalidOperationException("the benchmark's [GlobalSetup] has not run");
}
