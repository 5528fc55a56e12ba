using System.Reflection;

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
        // Scenes name the game's component classes; the content check runs before anything names a type of the
        // game's assembly, so it would not be loaded when content looks for them.
        Assembly.Load(new AssemblyName("Game"));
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
