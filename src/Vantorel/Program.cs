namespace Vantorel;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vantorel: the desktop window is not built yet.");
        return 0;
    }
}
