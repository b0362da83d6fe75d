namespace Rollway.Engine;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"the data folder {folder} is in use by another copy of the game; close that one first, or give this one another --data-dir")
{
    public string Folder { get; } = folder;
}

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a small file in it, which the system lets go of when the
/// process ends however it ends, so a crash never leaves the folder locked. A folder where no lock file can be made
/// (read-only, full) is used without one: nothing can be written there to be overwritten.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rollway.lock";

    FileStream? file;

    DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>True when this process holds the folder.</summary>
    public bool Held => file != null;

    /// <summary>Takes the folder; throws <see cref="DataFolderInUseException"/> when another process holds it.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
        // FileShare.None is an exclusive lock on the open file (flock on Unix), released with the process.
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try { return new DataFolderLock(new FileStream(path, mode, access, FileShare.None)); }
            catch (IOException e) when (IsHeldElsewhere(e)) { throw new DataFolderInUseException(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return new DataFolderLock(null);
    }

    static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException && e is not DirectoryNotFoundException
        && (e.HResult is 11 or 35 /* EWOULDBLOCK on Linux, macOS */ || (e.HResult & 0xFFFF) is 32 or 33 /* sharing, lock violation */);

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
