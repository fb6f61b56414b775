namespace Zorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("No scenarios yet.");
        return 0;
    }
}
