using Rollway.Testing;

namespace Rollway.Engine.Tests;

/// <summary>The tests of this project that change the process's own state run one at a time (see <see cref="ProcessWide"/>).</summary>
[CollectionDefinition(ProcessWide.Name, DisableParallelization = true)]
public sealed class ProcessWideCollection { }
