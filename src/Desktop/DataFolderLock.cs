namespace Halvorn.Desktop;

/// <summary>
/// One game per data folder: the running game holds <c>instance.lock</c> in the folder open for itself alone, so a
/// second game started on the same folder is refused instead of fighting the first over the store and the save. A
/// folder where the lock cannot be made (read-only) is used without one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file)
    {
        _file = file;
    }

    /// <summary>Takes the folder's lock; null when another running game holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        try
        {
            return new DataFolderLock(new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // Another process holds the file: the lock call's EWOULDBLOCK (11) on Unix, ERROR_SHARING_VIOLATION (32) on Windows.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 32;

    public void Dispose() => _file?.Dispose();
}
