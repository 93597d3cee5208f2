namespace Quillmere.Desktop.Services;

/// <summary>The system's quit requests left to their defaults, for a program (the bench) that handles none itself.</summary>
internal sealed class NoQuitSignals : IQuitSignals
{
    public bool QuitRequested => false;

    public Action? SessionEnding
    {
        set { }
    }

    public void Saved()
    {
    }

    public void Dispose()
    {
    }
}
