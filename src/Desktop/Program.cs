namespace Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("The window comes with the desktop program.");
        return 0;
    }
}
