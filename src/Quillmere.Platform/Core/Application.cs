namespace Quillmere.Platform;

public sealed partial class Engine
{
    /// <summary>Set when the game asked to end; the window closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void RequestQuit(int exitCode)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }
}

/// <summary>The running program, for game code.</summary>
public static class Application
{
    public static void Quit(int exitCode = 0) => Engine.Current?.RequestQuit(exitCode);
    public static bool IsQuitting => Engine.Current?.IsQuitting == true;
}
