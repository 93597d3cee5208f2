namespace Quillmere.Bench;

internal static class GameMode
{
    public static int Run(int width, int height, string[] args)
    {
        Console.Error.WriteLine("Quillmere.Bench: the game mode needs the engine, which is not wired yet");
        return 1;
    }
}
