namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.CheckContent)
        {
            return ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
        }
        return DesktopApp.Run(options);
    }
}
