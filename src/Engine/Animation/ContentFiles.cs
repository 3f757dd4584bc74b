namespace Halvorn.Engine;

/// <summary>
/// Finds the files of animation controllers, mixers and clips through the runtime's content source, with the
/// resource layer's path guard (see <see cref="ResourcePath"/>).
/// </summary>
internal static class MotionContentFiles
{
    public static bool IsSafePath(string? path) => path != null && ResourcePath.IsValid(path);

    /// <summary>The full file name of a content path with an extension (".json"), or null when the path is refused.</summary>
    public static string? Resolve(Runtime runtime, string path, string extension)
    {
        if (!IsSafePath(path))
        {
            return null;
        }

        return runtime.Resources.Source.GetFullPath(path + extension) ?? Path.Combine(runtime.ContentPath, path + extension);
    }
}
