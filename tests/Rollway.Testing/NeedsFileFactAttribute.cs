namespace Rollway.Testing;

/// <summary>A test that needs a file of the system (a device, a tool): skipped, with the reason, where it is missing.</summary>
public sealed class NeedsFileFactAttribute : FactAttribute
{
    public NeedsFileFactAttribute(string path)
    {
        if (!File.Exists(path)) Skip = $"needs {path}, which this system does not have";
    }
}
