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
    // Buffers of their own, so the few bytes of a request and an answer are written without
    // waiting for the other side to read them.
    private NamedPipeServerStream Server() =>
        new(_name, PipeDirection.InOut, 2, PipeTransmissionMode.Byte, PipeOptions.CurrentUserOnly | PipeOptions.Asynchronous, BufferBytes, BufferBytes);

    private const int BufferBytes = 64;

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

    public bool Forward(TimeSpan timeout) =>
        Ask(async token =>
        {
            var pipe = new NamedPipeClientStream(".", _name, PipeDirection.InOut, PipeOptions.CurrentUserOnly | PipeOptions.Asynchronous);
            try
            {
                await pipe.ConnectAsync(Timeout.Infinite, token).ConfigureAwait(false);
                return pipe;
            }
            catch
            {
                await pipe.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }, timeout);

    /// <summary>
    /// A second start's request and the running game's answer, all within the one time limit. A
    /// game that holds the folder but is stuck (stopped, or hung in a frame) may still have its
    /// pipe take the connection and then never read or answer; a write into a pipe that nobody
    /// reads waits on Windows until it is read, and a wait inside a pipe need not heed its
    /// cancellation. So the exchange runs as a task that is given up at the limit, whatever step
    /// it is in: the second start then shows its notice, and its exit ends the task.
    /// </summary>
    internal static bool Ask(Func<CancellationToken, Task<Stream>> connect, TimeSpan timeout)
    {
        // Not disposed: an exchange given up may still hold its token.
        var giveUp = new CancellationTokenSource(timeout);
        var exchange = Exchange(connect, giveUp.Token);
        return exchange.Wait(timeout) && exchange.Result;
    }

    private static async Task<bool> Exchange(Func<CancellationToken, Task<Stream>> connect, CancellationToken token)
    {
        try
        {
            await using var pipe = await connect(token).ConfigureAwait(false);
            await pipe.WriteAsync(Encoding.ASCII.GetBytes(SecondStart.Request), token).ConfigureAwait(false);
            await pipe.FlushAsync(token).ConfigureAwait(false);
            var buffer = new byte[8];
            int n = 0;
            while (n < buffer.Length)
            {
                int got = await pipe.ReadAsync(buffer.AsMemory(n), token).ConfigureAwait(false);
                if (got <= 0) break;
                n += got;
                if (buffer[n - 1] == (byte)'\n') break;
            }
            return Encoding.ASCII.GetString(buffer, 0, n) == SecondStart.Answer;
        }
        catch (Exception e) when (e is IOException or TimeoutException or OperationCanceledException or UnauthorizedAccessException or ObjectDisposedException)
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
