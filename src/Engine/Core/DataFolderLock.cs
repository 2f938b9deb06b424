namespace Engine.Core;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is using: two copies would each save their own
/// progress every few seconds, and the idle one would roll the other's back. The lock is the kernel's advisory
/// lock on an open file (flock on Linux), so it ends with the process however it ends: a killed copy never
/// leaves it stuck.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder, named after the program.</summary>
    public static string FileName => $".{Paths.app.name}.lock";

    /// <summary>EWOULDBLOCK / EAGAIN, as the runtime reports a lock that another process holds.</summary>
    private const int WouldBlock = 11;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock, making the folder when it is missing. Null when it cannot: then
    /// <paramref name="heldElsewhere"/> says whether another copy holds it (rather than the folder being
    /// unusable), and <paramref name="problem"/> says what is wrong in words.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string problem)
    {
        heldElsewhere = false;
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock taken without waiting; the file's contents never matter.
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException ex) when (ex.HResult == WouldBlock && ex is not PathTooLongException)
        {
            heldElsewhere = true;
            problem = $"another copy of the game is already running on the data folder {folder}";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be used: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
