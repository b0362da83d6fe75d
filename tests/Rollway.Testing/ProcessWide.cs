namespace Rollway.Testing;

/// <summary>
/// The collection of tests that change what belongs to the whole process, not to an engine: environment variables,
/// the console's error stream, the shader folder. They run one at a time, after the
/// tests that run side by side, so that no other test reads the process while one of them has changed it. Each test
/// project defines the collection (xunit looks for a definition in the tests' own assembly) with
/// <c>[CollectionDefinition(ProcessWide.Name, DisableParallelization = true)]</c>.
/// </summary>
public static class ProcessWide
{
    public const string Name = "process-wide state";
}
