using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>
/// Desktop notifications. Sending happens on a worker; a notification's action comes back as a
/// <see cref="DesktopRequest"/> for the main thread, never as a call into the game.
/// </summary>
internal interface INotifier : IDisposable
{
    void Notify(DesktopNotice notice);
}

/// <summary>No notification service: nothing is shown.</summary>
internal sealed class NoNotifier : INotifier
{
    public void Notify(DesktopNotice notice)
    {
    }

    public void Dispose()
    {
    }
}
