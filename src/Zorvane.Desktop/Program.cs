namespace Zorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zorvane host: not built yet.");
        return 0;
    }
}
