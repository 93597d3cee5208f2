using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// A second start finds the running game through a local socket named after the save folder, in
/// <c>$XDG_RUNTIME_DIR</c> (the player's own folder for such things), else in the save folder.
/// Only the player may use it: the folder must be theirs and closed to others, the socket is
/// readable and writable by its owner only, and each side checks the other's user id through the
/// kernel's peer credentials, so another account can neither call in nor stand in for the game.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class UnixSocketChannel : IInstanceChannel
{
    public const string Request = SecondStart.Request;
    public const string Answer = SecondStart.Answer;
    public const string DataFolderName = "quillmere.sock";

    // struct sockaddr_un holds 108 bytes, the last one the terminating zero.
    private const int MaxPathBytes = 107;
    private const int SolSocket = 1, SoPeerCred = 17;

    private readonly string? _path;
    private readonly string? _folderProblem;
    private Socket? _listener;
    private Thread? _worker;
    private volatile bool _closing;

    public UnixSocketChannel(string dataFolder, Func<string, string?> env)
    {
        (_path, _folderProblem) = Choose(dataFolder, env);
    }

    public string? Path => _path;

    /// <summary>
    /// The socket's path: in the runtime folder when it is the player's and closed to others
    /// (mode 700, as the session makes it), else in the save folder when that is the player's and
    /// nobody else may write in it; otherwise none, with the reason.
    /// </summary>
    public static (string? Path, string? Problem) Choose(string dataFolder, Func<string, string?> env)
    {
        var full = System.IO.Path.GetFullPath(dataFolder);
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && System.IO.Path.IsPathFullyQualified(runtime) && Private(runtime, 0x3f) is null)
        {
            var inRuntime = System.IO.Path.Combine(runtime, "quillmere-" + FolderKey(full) + ".sock");
            if (Encoding.UTF8.GetByteCount(inRuntime) <= MaxPathBytes) return (inRuntime, null);
        }
        var why = Private(full, 0x12);
        if (why is not null) return (null, why);
        var inData = System.IO.Path.Combine(full, DataFolderName);
        if (Encoding.UTF8.GetByteCount(inData) > MaxPathBytes) return (null, "the save folder's path is too long for a local socket");
        return (inData, null);
    }

    /// <summary>Null when the folder is a real folder of this user with none of the forbidden mode bits.</summary>
    public static string? Private(string folder, uint forbidden)
    {
        var owner = Libc.Owner(folder);
        if (owner is not { } o) return "the folder " + folder + " cannot be read";
        if ((o.Mode & Libc.TypeMask) != Libc.Directory) return folder + " is no folder";
        if (o.Owner != Libc.GetEffectiveUserId()) return "the folder " + folder + " belongs to another user";
        if ((o.Mode & forbidden) != 0) return "the folder " + folder + " is open to other users";
        return null;
    }

    /// <summary>A short name for the save folder, so games on different folders do not meet.</summary>
    public static string FolderKey(string fullPath) => SecondStart.FolderKey(fullPath);

    public bool Listen(Func<bool> request, out string? problem)
    {
        problem = _folderProblem;
        if (_path is null) return false;
        try
        {
            // The save folder's lock is held, so a socket left here is from a game that ended
            // without removing it; only a socket is ever removed, never a file or a link.
            if (Libc.Owner(_path) is { } old)
            {
                if ((old.Mode & Libc.TypeMask) != Libc.Socket)
                {
                    problem = _path + " is in the way and is no socket";
                    return false;
                }
                File.Delete(_path);
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(_path));
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            _listener = socket;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            problem = "the socket " + _path + " could not be opened: " + e.Message;
            return false;
        }
        _worker = new Thread(() => Serve(request)) { IsBackground = true, Name = "second start" };
        _worker.Start();
        return true;
    }

    private void Serve(Func<bool> request)
    {
        var buffer = new byte[16];
        while (!_closing)
        {
            Socket client;
            try
            {
                client = _listener!.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_closing) return;
                continue;
            }
            using (client)
            {
                try
                {
                    if (!SameUser(client)) continue;
                    client.ReceiveTimeout = 1000;
                    client.SendTimeout = 1000;
                    int n = Receive(client, buffer);
                    if (Encoding.ASCII.GetString(buffer, 0, n) != Request) continue;
                    if (request()) client.Send(Encoding.ASCII.GetBytes(Answer));
                }
                catch (SocketException)
                {
                    // A caller that hung up early gets nothing; the next one is served.
                }
            }
        }
    }

    private static int Receive(Socket socket, byte[] buffer)
    {
        int n = 0;
        while (n < buffer.Length)
        {
            int got = socket.Receive(buffer, n, buffer.Length - n, SocketFlags.None);
            if (got <= 0) break;
            n += got;
            if (buffer[n - 1] == (byte)'\n') break;
        }
        return n;
    }

    /// <summary>The process at the other end runs as this user (the kernel's word, struct ucred).</summary>
    public static bool SameUser(Socket socket)
    {
        Span<byte> cred = stackalloc byte[12];
        int n = socket.GetRawSocketOption(SolSocket, SoPeerCred, cred);
        return n == 12 && BitConverter.ToUInt32(cred[4..]) == Libc.GetEffectiveUserId();
    }

    public bool Forward(TimeSpan timeout)
    {
        if (_path is null || Libc.Owner(_path) is not { } s || (s.Mode & Libc.TypeMask) != Libc.Socket) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var deadline = DateTime.UtcNow + timeout;
            var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(_path));
            if (!connect.Wait(timeout)) return false;
            if (!SameUser(socket)) return false;
            socket.Send(Encoding.ASCII.GetBytes(Request));
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            socket.ReceiveTimeout = Math.Max(1, (int)left.TotalMilliseconds);
            var buffer = new byte[8];
            return Encoding.ASCII.GetString(buffer, 0, Receive(socket, buffer)) == Answer;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _closing = true;
        if (_listener is null) return;
        // Unblocks the worker's accept.
        try { _listener.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
        _listener.Dispose();
        _listener = null;
        try
        {
            if (_path is not null && Libc.Owner(_path) is { } s && (s.Mode & Libc.TypeMask) == Libc.Socket) File.Delete(_path);
        }
        catch (IOException)
        {
            // Left behind, it is removed by the next game on this folder.
        }
        _worker?.Join(1000);
    }
}
