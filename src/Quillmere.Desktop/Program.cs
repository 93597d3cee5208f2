using Quillmere.Desktop.Cli;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is not { } options) return parsed.ExitCode;

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        var assets = AssetLocator.Find(options.AssetsDir);
        if (assets is null)
        {
            Console.Error.WriteLine("quillmere: resource folder not found" + (options.AssetsDir is null ? " (use --assets DIR)" : ": " + options.AssetsDir));
            return 1;
        }

        static void Log(string line) => Console.Error.WriteLine(line);
        using var window = GameWindow.Open(options.Width, options.Height, Path.Combine(assets, "Dog", "1.svg"), Log);
        using var frame = new PreviewFrame(assets, options.Language ?? "en");
        window.Run(frame, options.QuitAfter, options.Screenshot, Log);
        return 0;
    }
}
