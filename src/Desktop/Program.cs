namespace Halvorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Halvorn");
        return 0;
    }
}
