using System.IO.Pipes;
using System.Text;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// A second start finds the running game through a named pipe named after the player and the
/// save folder. The pipe is the player's alone: it is made with an access list for the current
/// user only, and the second start checks that the pipe's owner is the current user before it
/// speaks (both what <see cref="PipeOptions.CurrentUserOnly"/> does), so another account can
/// neither call in nor stand in for the game.
/// </summary>
internal sealed class NamedPipeChannel : IInstanceChannel
{
    private readonly string _name;
    private readonly CancellationTokenSource _closing = new();
    private Thread? _worker;

    public NamedPipeChannel(string dataFolder)
    {
        _name = PipeName(dataFolder, Environment.UserName, OperatingSystem.IsWindows());
    }

    /// <summary>The pipe's name: the user and a key of the save folder (a path's case does not matter on Windows).</summary>
    public static string PipeName(string dataFolder, string user, bool caseInsensitive)
    {
        var full = Path.GetFullPath(dataFolder);
        if (caseInsensitive) full = full.ToUpperInvariant();
        var who = new StringBuilder();
        foreach (var c in user) who.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return "quillmere-" + who + "-" + SecondStart.FolderKey(full);
    }

    public string Name => _name;

    public bool Listen(Func<bool> request, out string? problem)
    {
        problem = null;
        NamedPipeServerStream first;
        try
        {
            first = Server();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            problem = "the pipe " + _name + " could not be made: " + e.Message;
            return false;
        }
        _worker = new Thread(() => Serve(first, request)) { IsBackground = true, Name = "second start" };
        _worker.Start();
        return true;
    }

    // Two instances: the next one is made as soon as a caller is connected, so a second caller
    // right behind the first finds the pipe listening (one game holds the save folder's lock, so
    // no other game makes them).
    private NamedPipeServerStream Server() =>
        new(_name, PipeDirection.InOut, 2, PipeTransmissionMode.Byte, PipeOptions.CurrentUserOnly | PipeOptions.Asynchronous);

    private void Serve(NamedPipeServerStream pipe, Func<bool> request)
    {
        var buffer = new byte[16];
        while (!_closing.IsCancellationRequested)
        {
            NamedPipeServerStream? next = null;
            try
            {
                pipe.WaitForConnectionAsync(_closing.Token).GetAwaiter().GetResult();
                next = Server();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
                timeout.CancelAfter(1000);
                int n = 0;
                while (n < buffer.Length)
                {
                    int got = pipe.ReadAsync(buffer.AsMemory(n), timeout.Token).AsTask().GetAwaiter().GetResult();
                    if (got <= 0) break;
                    n += got;
                    if (buffer[n - 1] == (byte)'\n') break;
                }
                if (Encoding.ASCII.GetString(buffer, 0, n) == SecondStart.Request && request())
                {
                    pipe.Write(Encoding.ASCII.GetBytes(SecondStart.Answer));
                    pipe.Flush();
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A caller that hung up early, or the game closing: the next one is served.
            }
            pipe.Dispose();
            if (_closing.IsCancellationRequested)
            {
                next?.Dispose();
                return;
            }
            try
            {
                pipe = next ?? Server();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
        pipe.Dispose();
    }

    public bool Forward(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        try
        {
            using var pipe = new NamedPipeClientStream(".", _name, PipeDirection.InOut, PipeOptions.CurrentUserOnly | PipeOptions.Asynchronous);
            pipe.Connect((int)timeout.TotalMilliseconds);
            pipe.Write(Encoding.ASCII.GetBytes(SecondStart.Request));
            pipe.Flush();
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            using var wait = new CancellationTokenSource(left);
            var buffer = new byte[8];
            int n = 0;
            while (n < buffer.Length)
            {
                int got = pipe.ReadAsync(buffer.AsMemory(n), wait.Token).AsTask().GetAwaiter().GetResult();
                if (got <= 0) break;
                n += got;
                if (buffer[n - 1] == (byte)'\n') break;
            }
            return Encoding.ASCII.GetString(buffer, 0, n) == SecondStart.Answer;
        }
        catch (Exception e) when (e is IOException or TimeoutException or OperationCanceledException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _worker?.Join(1000);
        _closing.Dispose();
    }
}
