namespace Halvorn.ContentCheck;

/// <summary>
/// <c>dotnet run --project tools/ContentCheck [content-folder]</c>: lists every problem of the content and exits 1
/// when there is any.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "content");
        IReadOnlyList<string> problems = ContentChecker.Check(Path.GetFullPath(content));
        foreach (string p in problems)
        {
            Console.Error.WriteLine(p);
        }

        Console.WriteLine(problems.Count == 0 ? "content: no problems" : $"content: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
