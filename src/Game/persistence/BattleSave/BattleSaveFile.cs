using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// Writes the battle save so that a crash or a kill mid-save keeps the previous file: the bytes go to "save.bin.tmp",
/// are flushed to the disk, then the temporary file is renamed over "save.bin". IO failures are answered with false
/// and the previous file stays; a save that keeps failing (a read-only folder, a full disk) is logged at its 1st,
/// 10th, 100th, ... failure in a row, and once when a write succeeds again.
/// </summary>
public static class BattleSaveFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly Halvorn.Engine.RepeatedFailures _failedWrites = new();

    /// <summary>Replaces <paramref name="path"/> with exactly <paramref name="data"/>; false (logged) when it could not.</summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(path);
        string temporary = path + TemporarySuffix;
        try
        {
            // Unbuffered: the bytes go out in one write, and a buffered stream would make a 4 KB buffer for every save.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_failedWrites.Fail())
            {
                ErrorLog.Write("BattleSaveFile.WriteAtomic: the save could not be written to " + path + ": " + e.Message + _failedWrites.SoFar);
            }

            TryDelete(temporary, "WriteAtomic");
            return false;
        }

        int failed = _failedWrites.Succeed();
        if (failed > 0)
        {
            Halvorn.Engine.EngineLog.Log("BattleSaveFile.WriteAtomic: the save was written to " + path + " after " + failed + " failed attempts");
        }

        return true;
    }

    /// <summary>Deletes the save (and a temporary file left by an interrupted save); a missing file is no error.</summary>
    public static void Delete(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        TryDelete(path, "Delete");
        TryDelete(path + TemporarySuffix, "Delete");
    }

    private static void TryDelete(string path, string operation)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Write("BattleSaveFile." + operation + ": " + path + " could not be deleted: " + e.Message);
        }
    }
}
