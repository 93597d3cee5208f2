using Quillmere.Desktop.Services.Linux;

namespace Quillmere.Desktop.Services;

/// <summary>The desktop services of the system the game runs on, chosen once at start.</summary>
internal static class DesktopServices
{
    public static IInstanceChannel InstanceChannel(string dataFolder) =>
        OperatingSystem.IsWindows() ? new NoInstanceChannel() : new UnixSocketChannel(dataFolder, Environment.GetEnvironmentVariable);
}

/// <summary>Where the system offers no channel yet: a second start is refused as before.</summary>
internal sealed class NoInstanceChannel : IInstanceChannel
{
    public bool Listen(Func<bool> request, out string? problem)
    {
        problem = null;
        return false;
    }

    public bool Forward(TimeSpan timeout) => false;

    public void Dispose()
    {
    }
}
