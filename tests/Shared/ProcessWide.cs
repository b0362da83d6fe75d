namespace Rollway.Testing;

/// <summary>
/// Tests that change what belongs to the whole process, not to an engine: environment variables, the console's
/// error stream, the shader folder, the random generator's seed. They run one at a time, after the tests that run side by side, so that no other
/// test reads the process while one of them has changed it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}
