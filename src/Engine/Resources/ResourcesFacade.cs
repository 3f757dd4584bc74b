namespace Halvorn.Engine;

/// <summary>The ambient runtime's resources (see <see cref="ResourceSystem"/>).</summary>
public static class Resources
{
    private static ResourceSystem System => Runtime.RequireCurrent().Resources;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when it is missing.</summary>
    public static T? Load<T>(string path)
        where T : class => System.Load<T>(path);

    /// <summary>Loads in a later frame; <paramref name="done"/> gets the asset or null, exactly once.</summary>
    public static ResourceRequest LoadAsync<T>(string path, Action<T?>? done = null)
        where T : class => System.LoadAsync(path, done);

    public static bool Exists(string path) => System.Exists(path);
}
